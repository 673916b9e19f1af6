using System.Numerics;
using PeepRush.App.Input;
using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.UI;

namespace PeepRush.App.Tests.Input;

public sealed class TapCounter : SceneComponent
{
    public int taps;

    [Bindable]
    public void Count() => taps++;
}

/// <summary>The window's button changes as the host sees them, frame by frame.</summary>
public sealed class PressQueueTests
{
    /// <summary>Reads the pointer where it is told and the buttons from a queue, as the window's input does.</summary>
    private sealed class QueuedMouse(PressQueue presses) : IInputBackend
    {
        public Vector2 Pointer;

        public void Read(InputState state)
        {
            state.PointerPosition = Pointer;
            presses.ApplyTo(state);
        }
    }

    [Fact]
    public void A_press_and_release_that_arrive_within_one_frame_click_the_button()
    {
        using var t = new TestWorld();
        t.Host.Render.SetScreenSize(400, 400);
        var presses = new PressQueue();
        t.Host.Input.Backend = new QueuedMouse(presses) { Pointer = new Vector2(200, 200) };
        SceneObject screen = t.Create("Tap to play", t.Create("Canvas").AddComponent<Canvas>().SceneObject);
        screen.AddComponent<RectTransform>().SetLayout(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        screen.AddComponent<Image>();
        var counter = t.Create("Counter").AddComponent<TapCounter>();
        screen.AddComponent<Button>().OnClick.Bind(counter, nameof(TapCounter.Count));
        t.Frame();

        presses.Record(0, true);
        presses.Record(0, false);
        t.Frame(2);

        Assert.Equal(1, counter.taps);
    }

    // The buttons held in each frame, frames apart by '|': "01" for buttons 0 and 1, "" for none.
    [Theory]
    [InlineData("0+ 0-", "0|")]             // a tap within a frame: pressed, then released a frame later
    [InlineData("0+ 0- 0+ 0-", "0||0|")]    // a double tap within a frame: two clicks
    [InlineData("0+ 1+ 0- 1-", "01|")]      // two buttons change side by side, each once a frame
    [InlineData("0- 0+", "0|0")]            // the release of a button that is up is no change
    [InlineData("0+ 0- 0+", "0||0")]
    public void Each_button_changes_at_most_once_a_frame_in_the_order_of_arrival(string arrived, string frames)
    {
        var presses = new PressQueue();
        foreach (string change in arrived.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            presses.Record(change[0] - '0', change[1] == '+');
        var state = new InputState();

        var seen = new List<string>();
        foreach (string _ in frames.Split('|'))
        {
            presses.ApplyTo(state);
            seen.Add((state.IsMouseButtonDown(0) ? "0" : "") + (state.IsMouseButtonDown(1) ? "1" : ""));
        }

        Assert.Equal(frames.Split('|'), seen);
        Assert.Equal(0, presses.Count);
    }

    [Fact]
    public void Keys_tapped_within_one_frame_are_each_down_for_a_frame_in_the_order_they_came()
    {
        Key[] keys = [Key.F3, Key.Enter];
        var presses = new PressQueue(keys.Length);
        presses.Record(0, true);
        presses.Record(0, false);
        presses.Record(1, true);
        presses.Record(1, false);
        presses.Record(7, true); // no such key in the set: ignored
        var state = new InputState();

        var seen = new List<(bool F3, bool Enter)>();
        for (int frame = 0; frame < 3; frame++)
        {
            presses.ApplyTo(state, keys);
            seen.Add((state.IsKeyDown(Key.F3), state.IsKeyDown(Key.Enter)));
        }

        Assert.Equal([(true, true), (false, false), (false, false)], seen);
    }
}
