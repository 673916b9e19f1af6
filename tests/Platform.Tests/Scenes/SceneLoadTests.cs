/*
 * Exercises scene loading on a host whose scene table the constructor fills with three builders,
 * each run when its scene is loaded. A load asked for between frames happens inside the call, one
 * asked for from a component's frame step waits for the end of that frame, and an asynchronous one
 * spreads over frames while a routine polls it. The tests then look at the active scene, at which
 * objects still exist and at the load events. The order of the table matters, because scenes are
 * also loaded by index and the error text lists them in that order.
 */
namespace Tallowind.Platform.Tests;

public sealed class SceneLoadTests : IDisposable
{
    private readonly TestWorld t = new();

    public SceneLoadTests()
    {
        t.Host.Scenes.Add("First", (h, _) => h.CreateObject("first thing").AddComponent<Plain>());
        t.Host.Scenes.Add("Switcher", (h, _) => h.CreateObject("switcher").AddComponent<SwitchInFrame>());
        t.Host.Scenes.Add("Second", (h, _) => h.CreateObject("second thing"));
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_single_load_replaces_the_scene_but_keeps_objects_marked_to_survive()
    {
        var loads = new List<(string, SceneLoadMode)>();
        t.Host.SceneLoaded += (s, m) => loads.Add((s.Name, m));
        t.Host.LoadScene("First");
        SceneObject keeper = t.Host.CreateObject("keeper");
        t.Host.MarkSurvivesSceneLoads(keeper);
        // Fetched before the second load, so that the same reference can be asked afterwards
        // whether its object still exists.
        SceneObject first = t.Host.ActiveScene.RootObjects.Single(o => o.Name == "first thing");

        // Index 2 is "Second", the third entry added in the constructor.
        SceneLoadOperation op = t.Host.LoadScene(2);
        Assert.True(op.IsDone); // asked for between frames, a direct load happens at once

        Assert.Equal("Second", t.Host.ActiveScene.Name);
        Assert.False(first.Exists());
        Assert.True(keeper.Exists());
        Assert.True(keeper.ActiveInHierarchy);
        Assert.Equal(new[] { ("First", SceneLoadMode.Single), ("Second", SceneLoadMode.Single) }, loads);
    }

    [Fact]
    public void A_direct_load_asked_for_in_a_frame_takes_effect_at_its_end()
    {
        t.Host.LoadScene("Switcher");
        var switcher = t.Host.ActiveScene.RootObjects[0].GetComponent<SwitchInFrame>()!;
        t.Frame();
        // The field is still readable after its component was destroyed. It holds "Switcher"
        // because the load had not yet replaced the scene when the component read the name.
        Assert.Equal("Switcher", switcher.sceneRightAfterAsking);
        Assert.Equal("Second", t.Host.ActiveScene.Name);
        Assert.False(switcher.Exists());
    }

    private sealed class SwitchInFrame : SceneComponent
    {
        public string? sceneRightAfterAsking;
        protected override void OnFrame()
        {
            Host.LoadScene("Second");
            sceneRightAfterAsking = Host.ActiveScene.Name;
        }
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_until_done()
    {
        t.Host.LoadScene("First");
        var watcher = t.Host.CreateObject("watcher").AddComponent<LoadWatcher>();
        // Without this mark the load of "Second" would destroy the watcher, and its routine would
        // end before it could record the last value.
        t.Host.MarkSurvivesSceneLoads(watcher.SceneObject);
        t.Frame(5);

        // The same progress is read in several frames, so repeats are dropped and only the
        // sequence of values counts.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, watcher.progress.Distinct());
        Assert.True(watcher.done);
        Assert.Equal("Second", t.Host.ActiveScene.Name);
    }

    private sealed class LoadWatcher : SceneComponent
    {
        public readonly List<float> progress = new();
        public bool done;

        protected override void OnBeforeFirstFrame() => StartRoutine(Load());

        private System.Collections.IEnumerator Load()
        {
            SceneLoadOperation op = Host.LoadSceneAsync("Second");
            while (!op.IsDone)
            {
                progress.Add(op.Progress);
                yield return null;
            }
            // The loop records only while the load is unfinished, so the closing 1 has to be added
            // after it.
            progress.Add(op.Progress);
            done = true;
        }
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_what_the_table_has()
    {
        var byName = Assert.Throws<ArgumentException>(() => t.Host.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", byName.Message);
        Assert.Contains("First, Switcher, Second", byName.Message);
        Assert.Contains("0..2", Assert.Throws<ArgumentOutOfRangeException>(() => t.Host.LoadScene(7)).Message);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_nothing_of_itself_running()
    {
        // Added here and not in the constructor, because another test expects exactly three scenes
        // in the error text and the index range.
        t.Host.Scenes.Add("Broken", (h, _) =>
        {
            h.CreateObject("half").AddComponent<Probe>();
            throw new InvalidDataException("bad data");
        });
        // The log is static and keeps entries from other uses of the probe, so it must be empty
        // before the load for the last assertion to mean anything.
        Probe.Log.Clear();
        Assert.Throws<InvalidDataException>(() => t.Host.LoadScene("Broken"));
        Assert.Empty(t.Host.ActiveScene.RootObjects);
        Assert.Empty(Probe.Log);
    }
}
