/*
 * Tests how a reset travels from a ResetableManager to the resetables registered with it. Each
 * test calls Load, which builds a scene in the test world, keeps the manager in the shared field
 * resets and then lets the test add its objects. The test then calls ResetAll and looks at what
 * overrides, onReset listeners and bound methods saw. PoseProbe and CountingResetable are there to
 * record those calls.
 */
using System.Numerics;
using Tallowind.Platform;

namespace Tallowind.Modules.Tests.Reset;

public sealed class ResetTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private ResetableManager resets = null!;

    /// <summary>
    /// The manager is added before configure runs, so it is already in the scene when the test's
    /// objects are made, and resets is set once Load returns.
    /// </summary>
    private ModuleScene Load(Action<ModuleScene> configure) => ModuleScene.Load(w, s =>
    {
        resets = s.AddManager<ResetableManager>();
        configure(s);
    });

    [Fact]
    public void A_moved_and_turned_object_returns_to_its_creation_pose_before_its_listeners_hear_of_the_reset()
    {
        TransformResetable crate = null!;
        PoseProbe probe = null!;
        Load(s =>
        {
            SceneObject holder = s.Host.CreateObject("Shelf");
            holder.Transform.Position = new Vector3(0, 1, 0);
            crate = s.Host.CreateObject("Crate", holder).AddComponent<TransformResetable>();
            crate.Transform.LocalPosition = new Vector3(2, 0, 5);
            crate.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0);
            probe = crate.SceneObject.AddComponent<PoseProbe>();
            crate.onResetEvent.Bind(probe, nameof(PoseProbe.Record));
        });
        // The shelf is not turned, so the crate's world position is a plain sum: (0, 1, 0) + (2,
        // 0, 5) = (2, 1, 5).
        Vector3 startAt = new(2, 1, 5);
        Quaternion startTurn = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0);
        var heard = new List<Vector3>();
        crate.onReset += r => heard.Add(r.Transform.Position);
        // The pose was set after AddComponent, so this holds only if the creation pose is taken
        // later than the moment the component is added.
        Assert.True(Vector3.Distance(startAt, crate.InitialPosition) < 1e-5f);

        for (int round = 0; round < 2; round++)
        {
            // Each round displaces the crate anew, so the second reset shows that the first did
            // not use up or overwrite the stored pose.
            crate.Transform.SetPositionAndRotation(new Vector3(9, -3, 40 + round), Quaternion.CreateFromYawPitchRoll(0, 1.2f, 0.4f));
            resets.ResetAll();
            Assert.True(Vector3.Distance(startAt, crate.Transform.Position) < 1e-5f);
            // A quaternion and its negation are the same turn, so the size of the dot product
            // counts and its sign does not.
            Assert.True(Math.Abs(Quaternion.Dot(startTurn, crate.Transform.Rotation)) > 0.99999f);
        }

        Assert.Equal(2, heard.Count);
        Assert.All(heard, p => Assert.True(Vector3.Distance(startAt, p) < 1e-5f));
        Assert.Equal(heard, probe.seen);
    }

    public static TheoryData<string> Ways => new() { "override", "listener", "binding" };

    /// <summary>Each way of giving a reset its effect runs once per reset.</summary>
    [Theory, MemberData(nameof(Ways))]
    public void Every_registered_resetable_is_reset_once_through_the_way_it_was_given(string way)
    {
        Resetable resetable = null!;
        PoseProbe probe = null!;
        Load(s =>
        {
            SceneObject o = s.Host.CreateObject("Prop");
            probe = o.AddComponent<PoseProbe>();
            resetable = way == "override" ? o.AddComponent<CountingResetable>() : o.AddComponent<Resetable>();
            if (way == "binding") resetable.onResetEvent.Bind(probe, nameof(PoseProbe.Record));
        });
        int heard = 0;
        if (way == "listener") resetable.onReset += _ => heard++;

        Assert.Contains(resetable, resets.RegisteredElements);
        resets.ResetAll();

        int calls = way switch
        {
            "override" => ((CountingResetable)resetable).resets,
            "listener" => heard,
            _ => probe.seen.Count,
        };
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_destroyed_resetable_leaves_the_set_and_is_not_reset()
    {
        CountingResetable kept = null!, gone = null!;
        Load(s =>
        {
            kept = s.Host.CreateObject("Kept").AddComponent<CountingResetable>();
            gone = s.Host.CreateObject("Gone").AddComponent<CountingResetable>();
        });
        gone.SceneObject.Destroy();
        // The frame lets the destruction go through before the manager is asked to reset.
        w.Frame();

        resets.ResetAll();

        Assert.Equal([kept], resets.RegisteredElements);
        Assert.Equal(1, kept.resets);
        Assert.Equal(0, gone.resets);
    }

    [Fact]
    public void Resetting_an_empty_set_or_a_plain_resetable_with_no_effect_does_nothing()
    {
        Load(_ => { });
        resets.ResetAll();

        // Created after the scene was loaded, yet it must be in the set at once, with no frame in
        // between.
        var plain = w.Create("Plain").AddComponent<Resetable>();
        Assert.Equal([plain], resets.RegisteredElements);
        resets.ResetAll();
        Assert.Empty(w.Problems());
    }

    private sealed class CountingResetable : Resetable
    {
        public int resets;

        public override void OnReset()
        {
            resets++;
            base.OnReset();
        }
    }
}

/// <summary>Records its object's position each time a bound call reaches it.</summary>
public sealed class PoseProbe : SceneComponent
{
    public readonly List<Vector3> seen = new();

    [Bindable]
    public void Record() => seen.Add(Transform.Position);
}
