/*
 * Drives fingers through scripted input and compares the log's lines with the expected text. The
 * log is made before the scene that holds the gesture component is loaded, so it has to pick up
 * that component on loading. Each test sets finger state, runs a frame so that it is read, and
 * then looks at the entries.
 */
using System.Numerics;
using PeepRush.App.Window;
using Tallowind.Framework;
using Tallowind.Platform.Input;

namespace PeepRush.App.Tests;

public sealed class GestureLogTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly ScriptedInput script = new();
    private readonly GestureLog log;

    public GestureLogTests()
    {
        w.Host.Input.Backend = script;
        w.Host.Scenes.Add("Play", (h, _) => h.CreateObject("Gestures").AddComponent<MobileControlEvents>());
        log = new GestureLog(w.Host);
        w.Host.LoadScene("Play");
    }

    public void Dispose()
    {
        // The log goes first, while the host it was built on still exists.
        log.Dispose();
        w.Dispose();
    }

    private string[] Lines() => Enumerable.Range(0, log.Count).Select(log.Describe).ToArray();

    [Fact]
    public void Each_finger_held_on_is_one_entry_counting_its_frames_among_the_other_fingers_events()
    {
        // Finger 1 lands in frame 1, is held in frames 2 to 5 and lifts in frame 6. Finger 2 lands
        // in frame 2 and is held in frames 3 to 6, so both count 4. The swipe's speed is 300 * 60
        // / 5 = 3600.
        script.State.SetFinger(1, new Vector2(100, 100));
        w.Frame();
        script.State.SetFinger(2, new Vector2(300, 100));
        w.Frame(3);
        script.State.SetFinger(1, new Vector2(100, 400));
        w.Frame();
        script.State.LiftFinger(1);
        w.Frame();

        Assert.Equal([
            "down #1 at 100,100",
            "held #1 at 100,400 (4 frames)",
            "down #2 at 300,100",
            "held #2 at 300,100 (4 frames)",
            "up #1 at 100,400",
            "swipe #1 0,3600 px/s",  // 300 pixels in 5 frames
        ], Lines());
    }

    [Fact]
    public void It_keeps_the_newest_entries_and_follows_the_gestures_of_each_scene_loaded()
    {
        // Four taps make three entries each, 12 in all; the six lines expected below are those of
        // the last two taps.
        for (int i = 0; i < 4; i++)
        {
            script.State.SetFinger(i, new Vector2(10 * i, 0));
            w.Frame();
            script.State.LiftFinger(i);
            w.Frame();
        }
        Assert.Equal(GestureLog.Capacity, log.Count);
        Assert.Equal(["down #2 at 20,0", "up #2 at 20,0", "tap #2 at 20,0", "down #3 at 30,0", "up #3 at 30,0", "tap #3 at 30,0"], Lines());

        // Loading again builds a new gesture component, and the log must hear that one too.
        w.Host.LoadScene("Play");
        script.State.SetFinger(9, new Vector2(5, 5));
        w.Frame();
        Assert.Equal("down #9 at 5,5", log.Describe(log.Count - 1));
    }
}
