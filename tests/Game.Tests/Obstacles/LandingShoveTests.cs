/*
 * Checks what a landing does to peeps beside the danger area and what becomes of a thrown peep
 * afterwards. The first test goes the whole way, from TriggerFall through the landing to the
 * velocities LandingShove gives; the others call PeepKnockOff.Knock directly and follow the peep
 * until it leaves the crowd. The static crowd event fills counts and is released in Dispose.
 */
using System.Numerics;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;

namespace PeepRush.Game.Tests.Obstacles;

public sealed class LandingShoveTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<int> counts = new();

    public LandingShoveTests() => CrowdPeep.OnChangePeepNumber += counts.Add;

    public void Dispose()
    {
        CrowdPeep.OnChangePeepNumber -= counts.Add;
        world.Dispose();
    }

    // A weight landing at the origin over a 2 x 2 danger area, with the blast reaching 1 beyond it.
    private FallingObject Faller()
    {
        // Nothing links the shove to the weight; the two merely share the world, and the shove is
        // there before the landing.
        world.Create("Shove").AddComponent<LandingShove>();
        FallingObject faller = world.Create("Falling Object").AddComponent<FallingObject>();
        faller.delayBeforeFall = 0.1f;
        faller.timeToFall = 0.1f;
        faller.fallingObject = world.Create("Anvil", faller.SceneObject).Transform;
        SceneObject area = world.Create("Danger Area", faller.SceneObject);
        BoxCollider box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        box.Center = new Vector3(0f, 1f, 0f);
        faller.hint = area.AddComponent<FallingObjectHitBox>();
        return faller;
    }

    [Fact]
    public void The_landing_throws_the_peeps_just_beside_the_area_across_the_track_away_from_it_and_leaves_the_rest()
    {
        FallingObject faller = Faller();
        // The area ends at 1 and the blast at 2, so 1.5 to either side is in the band between
        // them, while the far peep at 4 is beyond it.
        CrowdPeep left = TestCrowd.Add(world, 1, new Vector3(-1.5f, 0f, 0.5f))[0];
        CrowdPeep right = TestCrowd.Add(world, 1, new Vector3(1.5f, 0f, -0.5f))[0];
        // Within the area's width but 0.6 past its front edge. Straight away from the weight would
        // be mostly forward, yet its small positive X must decide, sending it to the right.
        CrowdPeep ahead = TestCrowd.Add(world, 1, new Vector3(0.3f, 0f, 1.6f))[0];
        CrowdPeep far = TestCrowd.Add(world, 1, new Vector3(4f, 0f, 0f))[0];
        CrowdPeep under = TestCrowd.Add(world, 1, new Vector3(0.2f, 0f, 0f))[0];
        world.Frame();
        faller.TriggerFall();
        // Delay and fall take 0.2 s, or 12 frames, so 15 stop just after the landing, with the
        // throw still fresh in the velocities.
        world.Frame(15);

        // A removed peep may still be waiting for its destruction or be gone already; both count
        // as crushed.
        Assert.True(under.IsDestroyRequested || !under.Exists(), "the peep under the weight is crushed");
        Assert.False(PeepKnockOff.IsKnockedOff(far));
        Vector3 Thrown(CrowdPeep p)
        {
            Assert.True(PeepKnockOff.IsKnockedOff(p), $"{p.Name} was thrown");
            return p.GetComponent<RigidBody>()!.Velocity;
        }
        Assert.True(Thrown(left).X < -5f);
        Assert.True(Thrown(right).X > 5f);
        Assert.True(Thrown(ahead).X > 5f, "a peep ahead of the weight goes to the side it stands on");
    }

    [Fact]
    public void A_thrown_peep_that_falls_into_the_dead_zone_or_stays_on_the_track_leaves_the_crowd_counted_either_way()
    {
        SceneObject floor = world.Create("Floor");
        // The floor spans X from -9 to -1 with its top at 0, so a throw to the left can come down
        // on it and one to the right finds nothing below.
        floor.Transform.Position = new Vector3(-5f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 8f);       // the track, on the left only
        SceneObject pit = world.Create("Dead Zone");
        // The zone fills heights from -3.5 to -1.5, under the floor's underside at -1, so a peep
        // lying on the track does not touch it.
        pit.Transform.Position = new Vector3(0f, -2.5f, 0f);
        pit.AddComponent<BoxCollider>().Size = new Vector3(100f, 2f, 100f);
        pit.AddComponent<Deadzone>();
        List<CrowdPeep> peeps = TestCrowd.Add(world, 2, new Vector3(0f, 0f, 0f));
        counts.Clear();

        PeepKnockOff.Knock(peeps[0], new Vector3(6f, 3f, 0f));     // over the edge
        PeepKnockOff.Knock(peeps[1], new Vector3(-4f, 3f, 0f));    // back onto the track
        // At 50 a second to the right the peep would miss the floor, so finding it on the track
        // later proves that the first throw stood.
        PeepKnockOff.Knock(peeps[1], new Vector3(50f, 0f, 0f));    // a second throw changes nothing
        world.Frame(60);
        Assert.False(peeps[0].Exists(), "fallen into the dead zone within a second");
        Assert.True(peeps[1].Exists(), "still lying on the track");
        // One event so far: the fallen peep has been counted out and the one on the track is still
        // in the count.
        Assert.Equal([1], counts);

        // Takes off the 60 frames already run and adds two, so that the check comes just after the
        // time is up.
        world.Frame((int)(PeepKnockOff.KNOCKED_OUT_SECONDS * 60f) - 60 + 2);
        Assert.False(peeps[1].Exists());
        Assert.Equal([1, 0], counts);
    }

    [Fact]
    public void A_thrown_peep_lets_go_of_the_walkable_surface()
    {
        CrowdPeep peep = TestCrowd.Add(world, 1)[0];
        NavAgent agent = peep.SceneObject.AddComponent<NavAgent>();
        // Set by hand so that the throw has an agent to switch off.
        peep.agent = agent;
        PeepKnockOff.Knock(peep, Vector3.UnitY);
        Assert.False(agent.Enabled);
        Assert.True(peep.GetComponent<RigidBody>()!.UseGravity);
    }
}
