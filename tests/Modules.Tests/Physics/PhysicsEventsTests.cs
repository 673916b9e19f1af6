/*
 * Checks that PhysicsEvents passes on the trigger and collision callbacks of its object. Listen
 * writes the relay's six events to one list, so each test can check the order of enter, stay and
 * exit after moving a body through or onto the relay's collider.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace Tallowind.Modules.Tests.Physics;

public sealed class PhysicsEventsTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    private static List<string> Listen(PhysicsEvents relay)
    {
        // One list for both kinds of contact also shows up a callback of the wrong kind, since the
        // tests check every entry.
        var heard = new List<string>();
        relay.onTriggerEnter += c => heard.Add("trigger enter " + c.Name);
        relay.onTriggerStay += c => heard.Add("trigger stay " + c.Name);
        relay.onTriggerExit += c => heard.Add("trigger exit " + c.Name);
        relay.onCollisionEnter += c => heard.Add("collision enter " + c.SceneObject.Name);
        relay.onCollisionStay += c => heard.Add("collision stay " + c.SceneObject.Name);
        relay.onCollisionExit += c => heard.Add("collision exit " + c.SceneObject.Name);
        return heard;
    }

    [Fact]
    public void A_walker_through_a_relayed_trigger_is_heard_entering_staying_and_leaving()
    {
        BoxCollider gate = s.Box("Gate", new Vector3(0, 0.5f, 3), new Vector3(2, 1, 1), trigger: true);
        List<string> heard = Listen(gate.SceneObject.AddComponent<PhysicsEvents>());
        BoxCollider walker = s.Box("Walker", Vector3.Zero, new Vector3(0.4f, 1, 0.4f));
        PhysicsScene.Kinematic(walker);

        // The gate spans z 2.5 to 3.5 and the walker is 0.4 deep, so they overlap from about 2.3
        // to 3.7. At 0.1 a frame that is some 14 frames, comfortably more than the 5 entries asked
        // for below.
        s.Walk(walker.Transform, 6f);

        Assert.Equal("trigger enter Walker", heard[0]);
        Assert.Equal("trigger exit Walker", heard[^1]);
        Assert.All(heard[1..^1], h => Assert.Equal("trigger stay Walker", h));
        Assert.True(heard.Count > 5);
    }

    [Fact]
    public void A_crate_landing_on_a_relayed_floor_and_thrown_up_again_is_heard_with_its_contact_records()
    {
        BoxCollider floor = s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var relay = floor.SceneObject.AddComponent<PhysicsEvents>();
        List<string> heard = Listen(relay);
        var records = new List<Collision>();
        relay.onCollisionEnter += records.Add;
        BoxCollider crate = s.Box("Crate", new Vector3(0, 1, 0), Vector3.One);
        RigidBody body = PhysicsScene.Dynamic(crate);

        // The crate's underside starts 0.5 above the floor, and 0.8 seconds let it land and rest.
        s.Frames(40);
        // Throwing it up breaks the contact within the next 10 frames, so the exit is the last
        // entry.
        body.Velocity = new Vector3(0, 8, 0);
        s.Frames(10);

        Assert.Equal("collision enter Crate", heard[0]);
        Assert.Equal("collision exit Crate", heard[^1]);
        Assert.All(heard[1..^1], h => Assert.Equal("collision stay Crate", h));
        Assert.Same(crate, records[0].Collider);
        Assert.True(records[0].ContactCount > 0);
    }
}
