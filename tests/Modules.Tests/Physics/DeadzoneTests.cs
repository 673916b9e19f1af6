/*
 * Checks what a Deadzone does to bodies that fall into it. The constructor sets up a pool manager
 * and a pit, then each test drops one object from the origin, steps the physics and looks at what
 * is left of it. Whether a pooled object goes back to its pool depends on checkPoolable and on
 * which object holds the collider.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace Tallowind.Modules.Tests.Physics;

public sealed class DeadzoneTests : IDisposable
{
    private readonly PhysicsScene s = new();
    private readonly PrefabPoolManager pools;

    public DeadzoneTests()
    {
        pools = s.Host.CreateObject("Pools").AddComponent<PrefabPoolManager>();
        // solid in the data: the zone makes its own collider a trigger
        s.Box("Pit", new Vector3(0, -5, 0), new Vector3(20, 2, 20), configure: o => o.AddComponent<Deadzone>());
    }

    public void Dispose() => s.Dispose();

    /// <summary>A pooled crate, its collider on its own object or on a child, handed out above the pit.</summary>
    private Poolable Crate(bool colliderOnChild)
    {
        SceneObject template = s.Host.CreateTemplate("Crate");
        Poolable prefab = template.AddComponent<Poolable>();
        SceneObject holder = colliderOnChild ? s.Host.CreateObject("Lid", template) : template;
        holder.AddComponent<BoxCollider>();
        template.AddComponent<RigidBody>();
        return pools.Instantiate(prefab, new Vector3(0, 0, 0));
    }

    [Theory]
    [InlineData(true, false, "released")]
    [InlineData(false, false, "destroyed")]
    [InlineData(true, true, "child destroyed")]
    public void What_falls_in_goes_back_to_its_pool_or_is_destroyed(bool checkPoolable, bool colliderOnChild, string expected)
    {
        // The zone is already active here, so this works only because it reads the flag at
        // contact.
        s.Host.FindFirst<Deadzone>()!.checkPoolable = checkPoolable;
        Poolable crate = Crate(colliderOnChild);
        SceneObject lid = colliderOnChild ? crate.Transform.GetChild(0).SceneObject : crate.SceneObject;

        // 80 steps of 0.02 seconds make 1.6 seconds of falling, and the top of the pit is at y =
        // -4.
        s.Frames(80);

        // The crate's existence is tested first, because the other questions make sense only for a
        // live crate. In the last case the collider's own object has no Poolable, so only the lid
        // goes.
        string outcome = !crate.Exists() ? "destroyed" : crate.IsReleased ? "released" : !lid.Exists() ? "child destroyed" : "still falling";
        Assert.Equal(expected, outcome);
    }

    [Fact]
    public void An_object_no_pool_made_is_destroyed_and_the_zone_collider_became_a_trigger()
    {
        BoxCollider rock = s.Box("Rock", Vector3.Zero, Vector3.One);
        PhysicsScene.Dynamic(rock);
        s.Frames(80);
        Assert.False(rock.SceneObject.Exists());
        Assert.True(s.Host.FindFirst<Deadzone>()!.GetComponent<Collider>()!.IsTrigger);
    }
}
