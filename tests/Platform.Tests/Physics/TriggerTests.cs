/*
 * Checks which enter, stay and exit callbacks triggers send, and to whom. Most tests place a
 * trigger box, let a peep pass through or stand in it, run frames and compare the recorders'
 * counts with the number of steps the two overlapped. The others cover sleeping bodies, colliders
 * that leave the world, and callbacks that destroy objects or throw. The first overlapping step
 * gives an enter and each later one a stay, so n steps inside make n - 1 stays.
 */
using System.Numerics;
using Tallowind.Platform.Physics;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_kinematic_capsule_passing_through_a_trigger_box_gives_one_enter_stays_and_one_exit_on_both_sides()
    {
        using var f = new PhysicsFixture();
        BoxCollider gate = f.Box("gate", new Vector3(0, 0.5f, 5), new Vector3(2, 1, 1), trigger: true);
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero);
        PhysicsRecorder atGate = PhysicsFixture.Record(gate);
        PhysicsRecorder atPeep = PhysicsFixture.Record(peep);

        // 0.1 a frame from z = 0 to z = 10: the capsule (radius 0.2) overlaps the box over z 4.3..5.7.
        for (int i = 1; i <= 100; i++)
        {
            peep.Transform.Position = new Vector3(0, 0, i * 0.1f);
            f.Frames();
        }

        Assert.Equal(1, atGate.Count("trigger enter", "peep"));
        Assert.Equal(1, atGate.Count("trigger exit", "peep"));
        int stays = atGate.Count("trigger stay", "peep");
        // Steps 44 to 56 lie clearly inside, which is 13 steps: one enter and 12 stays. Steps 43
        // and 57 only graze the box at 4.3 and 5.7 and may go either way, so the range leaves room
        // for rounding.
        Assert.InRange(stays, 11, 14);
        // Enter, exit and the stays add up to the whole list, so the gate heard nothing else.
        Assert.Equal(atGate.Events.Count, 2 + stays);
        Assert.Equal(atGate.Events.Count, atPeep.Events.Count);
        Assert.Equal("trigger enter gate", atPeep.Events[0]);
        Assert.Equal("trigger exit gate", atPeep.Events[^1]);
        Assert.Empty(atGate.Collisions);   // a trigger has no solid contact
    }

    /// <summary>
    /// Three bodies move here (peep, sensor and other), so 1 and 300 triggers fall on either side
    /// of that number. Both ways of searching must report the same events.
    /// </summary>
    [Theory]
    [InlineData(1)]     // fewer static triggers than moving shapes: each trigger looks for the moving shapes
    [InlineData(300)]   // a pile of them: the few moving shapes look for the triggers instead
    public void Static_triggers_piled_at_one_point_each_hear_the_peeps_that_pass_and_nothing_of_each_other(int piled)
    {
        using var f = new PhysicsFixture();
        var triggers = new List<PhysicsRecorder>();
        for (int i = 0; i < piled; i++) triggers.Add(PhysicsFixture.Record(f.Box($"pile {i}", new Vector3(0, 0.5f, 5), new Vector3(2, 1, 1), trigger: true)));
        // A trigger that moves with a body meets the static ones from its own side.
        CapsuleCollider sensor = f.Peep("sensor", Vector3.Zero);
        // Both the sensor and the pile are now triggers, and the pair still reports because the
        // sensor has a body.
        sensor.IsTrigger = true;
        CapsuleCollider[] peeps = [f.Peep("peep", Vector3.Zero), sensor, f.Peep("other", new Vector3(3, 0, 0))];

        for (int i = 1; i <= 100; i++)
        {
            // "other" is never moved and stays at x = 3, outside the boxes, which end at x = 1.
            peeps[0].Transform.Position = peeps[1].Transform.Position = new Vector3(0, 0, i * 0.1f);
            f.Frames();
        }

        foreach (PhysicsRecorder pile in triggers)
        {
            Assert.Equal((1, 1), (pile.Count("trigger enter", "peep"), pile.Count("trigger exit", "peep")));
            Assert.Equal((1, 1), (pile.Count("trigger enter", "sensor"), pile.Count("trigger exit", "sensor")));
            Assert.Equal(0, pile.Count("trigger enter", "other"));
            // The boxes overlap completely but have no bodies, so no pair among them may report.
            Assert.DoesNotContain(pile.Events, e => e.Contains("pile", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The offsets all lie within one step of 0.5, so the placements fall at different points
    /// relative to the trigger.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.37f)]
    [InlineData(0.49f)]
    public void A_peep_at_25_units_a_second_never_skips_a_trigger_half_a_unit_deep(float startOffset)
    {
        using var f = new PhysicsFixture();
        BoxCollider wall = f.Box("thin", new Vector3(0, 0.5f, 5), new Vector3(4, 1, 0.5f), trigger: true);
        CapsuleCollider peep = f.Peep("peep", new Vector3(0, 0, startOffset));
        PhysicsRecorder rec = PhysicsFixture.Record(wall);
        // One step at the starting place, so the first move begins from a position the physics has
        // already seen.
        f.Frames();

        // 25 * 0.02 = 0.5, as long as the trigger is deep. The capsule's radius widens the overlap
        // to z 4.55 to 5.45, which is 0.9, so at least one placement must land inside. From offset
        // 0 only z = 5.0 does; from 0.1 both 4.6 and 5.1 do.
        float perStep = 25f * PhysicsFixture.Step;
        for (int i = 1; i <= 30; i++)
        {
            peep.Transform.Position = new Vector3(0, 0, startOffset + i * perStep);
            f.Frames();
        }

        Assert.Equal(1, rec.Count("trigger enter"));
        Assert.Equal(1, rec.Count("trigger exit"));
    }

    /// <summary>
    /// Zone and crate overlap throughout, but neither has a body, so the pair stays silent. The
    /// peep's kinematic body is enough for its own pair.
    /// </summary>
    [Fact]
    public void A_trigger_needs_a_rigid_body_on_one_side()
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        f.Box("static crate", Vector3.Zero, Vector3.One);
        CapsuleCollider peep = f.Peep("peep", new Vector3(0.5f, 0, 0));
        PhysicsRecorder rec = PhysicsFixture.Record(zone);
        f.Frames(3);

        Assert.Equal(0, rec.Count("trigger enter", "static crate"));
        Assert.Equal(1, rec.Count("trigger enter", "peep"));
        // Three frames: one enter, then two stays.
        Assert.Equal(2, rec.Count("trigger stay", "peep"));
    }

    [Fact]
    public void A_dynamic_body_asleep_inside_a_trigger_keeps_staying()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        BoxCollider zone = f.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        RigidBody body = PhysicsFixture.Dynamic(crate);
        PhysicsRecorder rec = PhysicsFixture.Record(zone);

        f.Frames(200);

        // Without this the count of stays would not show that they go on while the body sleeps.
        Assert.True(body.IsSleeping);
        Assert.Equal(1, rec.Count("trigger enter", "crate"));
        Assert.Equal(0, rec.Count("trigger exit", "crate"));
        // 200 steps less the first, which gave the enter.
        Assert.Equal(199, rec.Count("trigger stay", "crate"));
    }

    /// <summary>
    /// Three ways out of the world that all end the overlap silently. They differ only in how soon
    /// the collider is gone.
    /// </summary>
    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void A_collider_that_leaves_the_world_inside_a_trigger_ends_without_an_exit(string how)
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero);
        PhysicsRecorder rec = PhysicsFixture.Record(zone);
        // One enter and one stay before the peep leaves.
        f.Frames(2);

        switch (how)
        {
            case "destroy": peep.SceneObject.Destroy(); break;
            case "deactivate": peep.SceneObject.SetActive(false); break;
            default: peep.Enabled = false; break;
        }
        f.Frames(3);

        // A destroyed object is still there until its frame ends, so it stays one frame more.
        int stays = how == "destroy" ? 2 : 1;
        Assert.Equal(1, rec.Count("trigger enter", "peep"));
        Assert.Equal(stays, rec.Count("trigger stay", "peep"));
        // The enter and the stays account for the whole list, which rules out an exit.
        Assert.Equal(1 + stays, rec.Events.Count);
        // Queries no longer find the peep either. The zone itself is not counted, because triggers
        // are left out unless asked for.
        Assert.Equal(0, f.Physics.OverlapSphere(Vector3.Zero, 1f, new List<Collider>()));
    }

    /// <summary>
    /// The killer destroys each peep from inside its enter callback, while the same step still has
    /// the counter's events to deliver. Both triggers contain both peeps from the first step.
    /// </summary>
    [Fact]
    public void A_callback_that_destroys_the_other_object_leaves_the_rest_of_the_step_intact()
    {
        using var f = new PhysicsFixture();
        BoxCollider killer = f.Box("killer", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        BoxCollider counter = f.Box("counter", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        CapsuleCollider a = f.Peep("a", new Vector3(-1, 0, 0));
        CapsuleCollider b = f.Peep("b", new Vector3(1, 0, 0));
        PhysicsRecorder atKiller = PhysicsFixture.Record(killer);
        PhysicsRecorder atCounter = PhysicsFixture.Record(counter);
        PhysicsRecorder atA = PhysicsFixture.Record(a);
        // Reacts to enter only, so each peep is destroyed once.
        atKiller.Then = (_, phase, other) => { if (phase == "trigger enter") other.SceneObject.Destroy(); };

        f.Frames();

        // Both peeps were destroyed by the first trigger's callbacks; the second trigger still heard of both.
        Assert.Equal(2, atKiller.Count("trigger enter"));
        Assert.Equal(1, atCounter.Count("trigger enter", "a"));
        Assert.Equal(1, atCounter.Count("trigger enter", "b"));
        // a's own callbacks stop once it is marked for destruction, which the killer's callback did first.
        Assert.Empty(atA.Events);
        // Marked as destroyed already in the step that did it.
        Assert.True(a.SceneObject.IsDestroyed);

        f.Frames(2);
        // Two further frames add neither stays nor exits for the destroyed peeps.
        Assert.Equal(2, atKiller.Events.Count);
        Assert.Equal(2, atCounter.Events.Count);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_components_still_hear()
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        f.Peep("peep", Vector3.Zero);
        PhysicsRecorder failing = PhysicsFixture.Record(zone);
        // A second recorder on the same object as the failing one, to show that a throw does not
        // keep the event from the next component.
        PhysicsRecorder next = PhysicsFixture.Record(zone);
        // Throws on each callback, so two frames give two failures: one at the enter and one at
        // the stay.
        failing.Then = (_, _, _) => throw new InvalidOperationException("broken handler");

        f.Frames(2);

        Assert.Equal(2, next.Events.Count);
        // The second throw is the same fault again: written once, counted twice.
        Assert.Single(f.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken handler"));
        Assert.Equal(2, f.Host.Log.ErrorCount);
    }
}
