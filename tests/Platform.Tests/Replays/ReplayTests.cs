/*
 * Scripts input into a test host, records it through InputRecorder and ReplayWriter into a memory
 * stream, parses the text with ReplayReader and feeds it to a second host through ReplayInput.
 * Seen puts what the game can read in a frame into one string, so recording and playback compare
 * as two lists of strings. RecordScript makes the file that the round trip and the quiet-frame
 * test share. Another test measures allocations on both sides, and the last one hands the reader
 * broken text and checks the message.
 */
using System.Numerics;
using System.Text;
using Tallowind.Platform.Input;
using Tallowind.Platform.Replays;

namespace Tallowind.Platform.Tests.Replays;

/// <summary>A run recorded at the input boundary and played back into another host sees the very same input, frame by frame.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// The reader compares this text with the "rules" of a file's header and refuses the file when
    /// they differ, so Head below has to carry the same words.
    /// </summary>
    private const string Rules = "test rules";
    private static readonly ReplayHeader Header = new(Rules, 7, 1f / 60f, "Main", 540, 960, ["cheats"]);

    /// <summary>What a frame's input looks like to the game: every key, button, the pointer, the fingers and touches, the tilt, the device and the screen.</summary>
    private static string Seen(Host host)
    {
        InputSystem input = host.Input;
        var s = new StringBuilder();
        foreach (Key k in Enum.GetValues<Key>())
            if (input.GetKey(k) || input.GetKeyUp(k)) s.Append($"{k}:{input.GetKeyDown(k)}{input.GetKey(k)}{input.GetKeyUp(k)} ");
        // A button that is merely held still gets an entry, with False for both down and up, so a
        // press lost halfway through a hold shows up as a difference.
        for (int b = 0; b < InputState.MouseButtonCount; b++)
            if (input.GetMouseButton(b) || input.GetMouseButtonUp(b)) s.Append($"b{b}:{input.GetMouseButtonDown(b)}{input.GetMouseButtonUp(b)} ");
        // Coordinates go in as the shortest text that reads back to the same float, so a value
        // such as 1f / 3f that lost a digit in the file makes the strings differ.
        s.Append($"p{input.PointerPosition} a{input.Acceleration} {input.ActiveDevice} {input.DeviceConnected} ");
        foreach (Touch t in input.Touches) s.Append($"t{t.FingerId}:{t.Phase}{t.Position}{t.IsTap} ");
        s.Append($"{host.Render.ScreenWidth}x{host.Render.ScreenHeight}");
        return s.ToString();
    }

    /// <summary>Each frame's change of the devices, by script: every kind of event, a finger canceled, a resize, quiet frames between.</summary>
    private static readonly Action<InputState, Host>[] Script =
    [
        (s, _) => { s.SetKey(Key.Space, true); s.PointerPosition = new Vector2(10.25f, 20.125f); },
        (s, _) => { s.SetKey(Key.Space, false); s.SetMouseButton(0, true); s.SetFinger(0, new Vector2(1f / 3f, 200)); },
        (_, _) => { },
        (s, _) => { s.SetFinger(0, new Vector2(120.7f, 210)); s.SetFinger(4, new Vector2(5, 6)); s.Acceleration = new Vector3(0.5f, -0.8660254f, 0); },
        (s, _) => { s.CancelFinger(4); s.ActiveDevice = InputDeviceKind.Touch; },
        (s, h) => { h.Render.SetScreenSize(300, 600); s.DeviceConnected = false; },
        (s, _) => { s.SetMouseButton(0, false); s.LiftFinger(0); s.SetKey(Key.F12, true); },
        (_, _) => { },
    ];

    /// <summary>
    /// Plays Script once, one entry per frame, and returns what the game saw in each frame together
    /// with the text of the replay.
    /// </summary>
    private static (List<string> Seen, string File) RecordScript()
    {
        using var world = new TestWorld();
        Host host = world.Host;
        host.Input.TouchTrackingEnabled = true;
        host.Render.SetScreenSize(540, 960);
        var script = new ScriptedInput();
        var file = new MemoryStream();
        // ToArray reads a memory stream after the writer has closed it.
        using var writer = new ReplayWriter(file, Header);
        // The recorder stands between the scripted backend and the host, so the game reads its
        // input through it while the writer gets the changes.
        host.Input.Backend = new InputRecorder(host, script, writer);
        var seen = new List<string>();
        foreach (Action<InputState, Host> change in Script)
        {
            // The change comes before the frame that is to see it, and Seen comes after: entry 0
            // of Script is frame 1 of the file and item 0 of the list.
            change(script.State, host);
            world.Frame();
            seen.Add(Seen(host));
        }
        // The end line has to be in the file before the stream is read, as the reader refuses a
        // recording without one.
        writer.End(Script.Length, ["the end"]);
        return (seen, Encoding.UTF8.GetString(file.ToArray()));
    }

    [Fact]
    public void A_recorded_run_plays_back_the_same_input_in_every_frame()
    {
        (List<string> recorded, string file) = RecordScript();
        Replay replay = ReplayReader.Parse("run.jsonl", file.Split('\n'), Rules);

        using var world = new TestWorld();
        Host host = world.Host;
        host.Input.TouchTrackingEnabled = true;
        // The size comes from the header because the file holds only later changes: the script
        // resizes in frame 6, and the frames before it must show 540x960.
        host.Render.SetScreenSize(replay.Header.ScreenWidth, replay.Header.ScreenHeight);
        host.Input.Backend = new ReplayInput(host, replay);
        var played = new List<string>();
        // The lists are compared whole below, so Frames must be 8 here, with the quiet last frame
        // counted in.
        for (int i = 0; i < replay.Frames; i++)
        {
            world.Frame();
            played.Add(Seen(host));
        }

        // Header equality would compare the two switch collections by reference, so both are
        // blanked here and their items compared on the next line. The step of 1f / 60f must come
        // back from the text exactly.
        Assert.Equal(Header with { Switches = [] }, replay.Header with { Switches = [] });
        Assert.Equal(Header.Switches, replay.Header.Switches);
        Assert.Equal(["the end"], replay.Results);
        Assert.Equal(recorded, played);
        // Two equal lists would prove little if the script had missed its special events, so the
        // cancel in frame 5 and the resize in frame 6 are looked for by name.
        Assert.Contains("t4:Canceled", recorded[4]);
        Assert.EndsWith("300x600", recorded[5]);
    }

    [Fact]
    public void A_frame_without_a_change_writes_no_line()
    {
        (_, string file) = RecordScript();
        // Without the trim, a newline at the end of the file would leave an empty last item and
        // lines[^1] would not be the end line.
        string[] lines = file.TrimEnd('\n').Split('\n');

        // header, events only for frames that changed something, end
        Assert.DoesNotContain(lines, l => l.StartsWith("{\"frame\":3,") || l.StartsWith("{\"frame\":8,"));
        Assert.StartsWith("{\"replay\":1,", lines[0]);
        // The last event is in frame 7, yet the end line says 8: it carries the length of the run,
        // which the events alone would not give.
        Assert.StartsWith("{\"end\":8,", lines[^1]);
    }

    [Fact]
    public void Recording_and_playing_back_a_drag_allocate_nothing_per_frame()
    {
        // One mebibyte is reserved up front so that the stream need not grow, and so allocate,
        // inside the measured window.
        var file = new MemoryStream(1 << 20);
        using var recordWorld = new TestWorld();
        Host host = recordWorld.Host;
        var script = new ScriptedInput();
        using var writer = new ReplayWriter(file, Header);
        host.Input.Backend = new InputRecorder(host, script, writer);
        script.State.SetMouseButton(0, true);
        float x = 0;
        // Carries on from the x of the call before, adding 1.5 ahead of each frame, so the pointer
        // is at 1.5 in frame 1 and at 180 in frame 120.
        void Drag(TestWorld world, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                x += 1.5f;
                script.State.PointerPosition = new Vector2(x, 100);
                script.State.SetFinger(0, new Vector2(x, 100));
                world.Frame();
            }
        }
        // These frames run outside the measurement, so that work done just once at the start is
        // not counted as a cost per frame.
        Drag(recordWorld, 60);
        long recording = Allocations.Of(() => Drag(recordWorld, 60));
        // Playback may repeat its window, so the recording must outlast it: 60 + 60 + 300 frames
        // make at least 420, and playback may use up to 360.
        Drag(recordWorld, 300);
        // The count is asked of the host because a repeated measuring window adds frames to the
        // 420.
        writer.End(recordWorld.Host.Time.FrameCount, []);

        Replay replay = ReplayReader.Parse("drag.jsonl", System.Text.Encoding.UTF8.GetString(file.ToArray()).Split('\n'), Rules);
        using var playWorld = new TestWorld();
        playWorld.Host.Input.Backend = new ReplayInput(playWorld.Host, replay);
        playWorld.Frame(60);
        long playing = Allocations.Of(() => playWorld.Frame(60));

        Assert.Equal((0L, 0L), (recording, playing));
        // the pointer is where the drag had it in the frame played last (a spoilt window is played again)
        int played = playWorld.Host.Time.FrameCount;
        // 60 warm-up frames and one window of 60 make 120; five windows make 360.
        Assert.InRange(played, 120, 360);
        // Multiples of 1.5 this small are exact in a float, so the positions can be compared
        // without a tolerance.
        Assert.Equal(new Vector2(played * 1.5f, 100), playWorld.Host.Input.PointerPosition);
    }

    /// <summary>
    /// A valid first line, so that a case built on it reaches the fault in a later line. Its step
    /// is 1f / 60f as text.
    /// </summary>
    private const string Head = """{"replay":1,"rules":"test rules","seed":7,"step":0.016666668,"scene":"Main","screen":[540,960],"switches":[]}""";
    private const string End = """{"end":10,"results":[]}""";

    [Theory]
    [InlineData("", "run.jsonl: is empty")]
    [InlineData("hello", "run.jsonl:1: is not JSON")]
    [InlineData("""{"seed":1}""", "run.jsonl:1: is not a replay")]
    [InlineData("""{"replay":2,"rules":"test rules"}""", "run.jsonl:1: is a replay of format version 2; this build reads version 1")]
    [InlineData("""{"replay":1,"rules":"old rules","seed":7,"step":0.02,"scene":"Main","screen":[540,960]}""" + "\n" + End, "run.jsonl:1: was recorded by other rules of the game ('old rules'; this build plays by 'test rules')")]
    [InlineData("""{"replay":1,"rules":"test rules","seed":7,"step":0,"scene":"Main","screen":[540,960]}""", "run.jsonl:1: \"step\" must be more than 0")]
    [InlineData(Head, "run.jsonl:1: the file ends without its end line: the recording was cut short")]
    [InlineData(Head + "\n" + """{"frame":2,"key":"Space","down":true}""" + "\n" + """{"frame":3,"key":"Sp""", "run.jsonl:3: is not JSON")]
    [InlineData(Head + "\n" + """{"frame":2,"key":"Space","down":true}""", "run.jsonl:2: the file ends without its end line")]
    [InlineData(Head + "\n" + """{"frame":2,"key":"Spacebar","down":true}""" + "\n" + End, "run.jsonl:2: there is no key 'Spacebar'")]
    [InlineData(Head + "\n" + """{"frame":2,"button":9,"down":true}""" + "\n" + End, "run.jsonl:2: \"button\" must be from 0 to 7")]
    [InlineData(Head + "\n" + """{"frame":0,"tilt":[0,-1,0]}""" + "\n" + End, "run.jsonl:2: \"frame\" must be a whole number, 1 or more")]
    [InlineData(Head + "\n" + """{"frame":2,"pointer":[1,2],"tilt":[0,-1,0]}""" + "\n" + End, "run.jsonl:2: has both \"pointer\" and \"tilt\"")]
    [InlineData(Head + "\n" + """{"frame":5,"connected":true}""" + "\n" + """{"frame":4,"connected":false}""" + "\n" + End, "run.jsonl:3: frame 4 comes after frame 5")]
    [InlineData(Head + "\n" + """{"frame":2,"fingers":[[1,5,6],[1,7,8]]}""" + "\n" + End, "run.jsonl:2: finger 1 is listed twice")]
    [InlineData(Head + "\n" + """{"frame":2,"screen":[0,960]}""" + "\n" + End, "run.jsonl:2: \"screen\" must be two whole numbers")]
    [InlineData(Head + "\n" + """{"frame":12,"device":"Touch"}""" + "\n" + End, "run.jsonl:3: the run ends at frame 10, before its last event (frame 12)")]
    [InlineData(Head + "\n" + End + "\n" + """{"frame":12,"device":"Touch"}""", "run.jsonl:2: the end line is followed by more lines")]
    [InlineData(Head + "\n" + """{"frame":2,"mood":"happy"}""" + "\n" + End, "run.jsonl:2: is neither an event nor the end line")]
    public void A_file_that_cannot_be_played_is_refused_naming_its_line(string text, string expected)
    {
        // Splitting an empty string gives one empty line, not none, so the empty file is passed as
        // an empty list.
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Parse("run.jsonl", text.Length == 0 ? [] : text.Split('\n'), Rules));

        Assert.StartsWith(expected, e.Message);
    }
}
