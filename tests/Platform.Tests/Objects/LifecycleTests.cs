/*
 * Checks when components get their lifecycle calls and in which order. The probe components write
 * each call as "object.Class:Step" into a static log; a test builds objects, toggles them, steps
 * the world by frames and compares the log. Creating and enabling happen at once when an active
 * object gets a component, or when a scene load completes, whereas Start waits for the next frame
 * and comes before that component's first Frame. Tests clear the log midway where only the later
 * calls matter.
 */
namespace Tallowind.Platform.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld t = new();

    public LifecycleTests() => Probe.Log.Clear();

    public void Dispose() => t.Dispose();

    private void LoadScene(Action<Host> build)
    {
        t.Host.Scenes.Add("Test", (h, _) => build(h));
        t.Host.LoadScene("Test");
    }

    /// <summary>
    /// Creation order is reversed against priority on purpose: Late is added before Probe, and b is
    /// made after a. Priority -5, which EarlyChild inherits, then the default, then 5 gives
    /// b.EarlyChild, a.Probe, a.Late in each phase. The hidden object is switched off while the
    /// scene is still being built, so it gets not even a Create.
    /// </summary>
    [Fact]
    public void A_loaded_scene_runs_all_creation_then_all_first_frame_steps_then_frames_in_priority_order()
    {
        LoadScene(h =>
        {
            SceneObject a = h.CreateObject("a");
            a.AddComponent<Late>();
            a.AddComponent<Probe>();
            h.CreateObject("b").AddComponent<EarlyChild>();
            SceneObject hidden = h.CreateObject("hidden");
            hidden.AddComponent<Early>();
            hidden.SetActive(false);
        });
        Assert.Equal(new[]
        {
            "b.EarlyChild:Create", "b.EarlyChild:Enable", "a.Probe:Create", "a.Probe:Enable", "a.Late:Create", "a.Late:Enable",
        }, Probe.Log);

        Probe.Log.Clear();
        t.Frame();
        Assert.Equal(new[]
        {
            "b.EarlyChild:Start", "a.Probe:Start", "a.Late:Start", "b.EarlyChild:Frame", "a.Probe:Frame", "a.Late:Frame",
        }, Probe.Log);
    }

    [Fact]
    public void First_frame_steps_of_many_objects_run_by_priority_then_in_creation_order_even_when_queued_out_of_it()
    {
        // Enabled again after the others were made, the oldest component is queued last but still starts first of its priority.
        Probe old = t.Host.CreateObject("old").AddComponent<Probe>();
        // Switched off before any frame, so its Start is still owed when it is enabled again
        // below.
        old.Enabled = false;
        t.Frame();
        for (int i = 1; i <= 3; i++)
        {
            SceneObject o = t.Host.CreateObject($"o{i}");
            o.AddComponent<Late>();
            o.AddComponent<Probe>();
            o.AddComponent<Early>();
        }
        old.Enabled = true;
        Probe.Log.Clear();

        t.Frame();

        Assert.Equal(new[]
        {
            "o1.Early:Start", "o2.Early:Start", "o3.Early:Start",
            "old.Probe:Start", "o1.Probe:Start", "o2.Probe:Start", "o3.Probe:Start",
            "o1.Late:Start", "o2.Late:Start", "o3.Late:Start",
        }, Probe.Log.Where(l => l.EndsWith(":Start")));
    }

    /// <summary>
    /// A child's own switch is not enough: with its parent inactive it is not even created.
    /// Activating the parent brings Create and Enable at once, without a frame, and Start with the
    /// next frame. Deactivating it brings Disable at once and no further Frame.
    /// </summary>
    [Fact]
    public void An_inactive_object_gets_nothing_until_it_first_becomes_active()
    {
        SceneObject parent = t.Host.CreateObject("parent");
        parent.SetActive(false);
        SceneObject child = t.Host.CreateObject("child", parent);
        child.AddComponent<Probe>();
        t.Frame(3);
        Assert.Empty(Probe.Log);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.Probe:Create", "child.Probe:Enable" }, Probe.Log);
        t.Frame();
        Assert.Equal(new[] { "child.Probe:Create", "child.Probe:Enable", "child.Probe:Start", "child.Probe:Frame" }, Probe.Log);

        Probe.Log.Clear();
        parent.SetActive(false);
        t.Frame();
        Assert.Equal(new[] { "child.Probe:Disable" }, Probe.Log);
    }

    /// <summary>
    /// An object made in a frame step gets neither Start nor Frame in that same frame; both come in
    /// the next one, in that order. The spawner is no probe, so the log holds only the spawned
    /// object's calls.
    /// </summary>
    [Fact]
    public void An_object_made_during_a_frame_is_created_at_once_and_started_before_its_first_frame_step()
    {
        SceneObject spawner = t.Host.CreateObject("spawner");
        var s = spawner.AddComponent<SpawnOnce>();
        t.Frame();
        Assert.Equal(new[] { "late.Probe:Create", "late.Probe:Enable" }, Probe.Log);
        t.Frame();
        Assert.Equal(new[] { "late.Probe:Create", "late.Probe:Enable", "late.Probe:Start", "late.Probe:Frame" }, Probe.Log);
        Assert.True(s.spawned);
    }

    private sealed class SpawnOnce : SceneComponent
    {
        public bool spawned;
        protected override void OnFrame()
        {
            if (spawned) return;
            spawned = true;
            Host.CreateObject("late").AddComponent<Probe>();
        }
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_starts_once_when_next_enabled_and_the_rest_start_in_priority_order()
    {
        var late = t.Host.CreateObject("late").AddComponent<Late>();
        var toggled = t.Host.CreateObject("toggled").AddComponent<Probe>();
        var early = t.Host.CreateObject("early").AddComponent<Early>();
        toggled.Enabled = false;
        Probe.Log.Clear();

        t.Frame();
        Assert.Equal(new[] { "early.Early:Start", "late.Late:Start" }, Probe.Log.Where(e => e.EndsWith(":Start")));

        // Switched on and off again before the frame: still no start, however often.
        toggled.Enabled = true;
        toggled.Enabled = false;
        t.Frame();
        toggled.Enabled = true;
        t.Frame(2);

        // The log has not been cleared since the first frame, so this is the whole history: early
        // and late did not start again, and toggled started once over the two frames.
        Assert.Equal(new[] { "early.Early:Start", "late.Late:Start", "toggled.Probe:Start" }, Probe.Log.Where(e => e.EndsWith(":Start")));
    }

    /// <summary>
    /// Enabling again repeats Enable but neither Create nor Start. Of the four frames the two spent
    /// disabled leave no trace, so Frame appears twice.
    /// </summary>
    [Fact]
    public void A_disabled_component_misses_frames_and_resumes_when_enabled()
    {
        var p = t.Host.CreateObject("o").AddComponent<Probe>();
        t.Frame();
        p.Enabled = false;
        t.Frame(2);
        p.Enabled = true;
        t.Frame();
        Assert.Equal(new[]
        {
            "o.Probe:Create", "o.Probe:Enable", "o.Probe:Start", "o.Probe:Frame", "o.Probe:Disable", "o.Probe:Enable", "o.Probe:Frame",
        }, Probe.Log);
    }

    [Fact]
    public void Many_components_switched_off_between_frames_leave_the_rest_stepping_once_each_in_order()
    {
        var probes = new Probe[10];
        for (int i = 0; i < probes.Length; i++) probes[i] = t.Host.CreateObject("p" + i).AddComponent<Probe>();
        t.Frame();
        Probe.Log.Clear();
        // more than half leave, one comes back: it steps after those that stayed
        foreach (int i in new[] { 0, 2, 3, 5, 6, 8, 9 }) probes[i].Enabled = false;
        probes[5].Enabled = true;
        t.Frame();
        Assert.Equal(new[] { "p1.Probe:Frame", "p4.Probe:Frame", "p7.Probe:Frame", "p5.Probe:Frame" }, Probe.Log.Where(e => e.EndsWith(":Frame")));
    }

    [Fact]
    public void Copies_with_nothing_to_do_before_their_first_frame_stay_out_of_its_queue_and_the_others_start_as_before()
    {
        SceneObject template = t.Host.CreateTemplate("p");
        template.AddComponent<EnableOnly>();
        template.AddComponent<FrameOnly>();
        template.AddComponent<Plain>();
        SceneObject stepper = t.Create("spawner");
        int spawned = 0;
        // The counter allows a spawn in the first and the second frame only, so the third frame
        // shows two finished copies stepping and nothing new.
        stepper.AddComponent<Spawning>().spawn = () => { if (spawned++ < 2) t.Host.Instantiate(template); };

        t.Frame();
        // Spawned in the frame step: enabled at once, and only the component with a frame step waits for the next frame's start pass.
        Assert.Equal(new[] { "p.EnableOnly:Enable" }, Probe.Log);
        // Of the copy's three components only FrameOnly is queued; EnableOnly and Plain have
        // nothing left to do.
        Assert.Equal(1, t.Host.Lifecycle.StartQueueCount);
        Probe.Log.Clear();
        t.Frame();
        // The spawner steps first and enables the second copy, then the first copy's FrameOnly
        // steps. The second copy's FrameOnly has to wait for the next frame.
        Assert.Equal(new[] { "p.EnableOnly:Enable", "p.FrameOnly:Frame" }, Probe.Log);
        Probe.Log.Clear();
        t.Frame();
        Assert.Equal(new[] { "p.FrameOnly:Frame", "p.FrameOnly:Frame" }, Probe.Log);
    }

    private sealed class Spawning : SceneComponent
    {
        public Action? spawn;

        protected override void OnFrame() => spawn?.Invoke();
    }

    /// <summary>
    /// The bad object is made first, so an exception that escaped its step would keep the good one
    /// from stepping. The good probe must log a Frame in both frames, and the error entry must
    /// carry the exception's message and name the object at fault.
    /// </summary>
    [Fact]
    public void A_failing_component_is_logged_and_the_others_still_run()
    {
        t.Host.CreateObject("bad").AddComponent<Throws>();
        t.Host.CreateObject("good").AddComponent<Probe>();
        t.Frame(2);
        Assert.Equal(2, Probe.Log.Count(l => l == "good.Probe:Frame"));
        Assert.Contains(t.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Context!.DisplayName.Contains("bad"));
    }

    private sealed class Throws : SceneComponent
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
