/*
 * Checks what stands still while the host is paused and what goes on. Scene() builds a world with
 * something of each kind that moves: component steps, a routine, a delayed call, two tweens, a
 * falling body and a button. Snapshot() gathers their state into one comparable value, taken
 * before and after paused frames, while the scripted input supplies the clicks that must still
 * arrive. The remaining test covers the request path, where a pause happens only if a handler of
 * the request sets it.
 */
using System.Collections;
using System.Numerics;
using Tallowind.Platform.Input;
using Tallowind.Platform.Physics;
using Tallowind.Platform.UI;

namespace Tallowind.Platform.Tests;

/// <summary>The host's pause: what a paused frame still does (input, the UI's clicks) and everything it holds.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly ScriptedInput script = new();

    /// <summary>
    /// Set before any frame runs, so the pointer and button states the tests write into the script
    /// are the ones each frame reads.
    /// </summary>
    public PauseTests() => t.Host.Input.Backend = script;

    public void Dispose() => t.Dispose();

    /// <summary>Counts its own steps and what the host's deferred work did for it.</summary>
    private sealed class Witness : SceneComponent
    {
        public int frames, physicsSteps, afterFrames, invoked, routineSteps, clicks;
        public float tweened, realTweened;

        protected override void OnFrame() => frames++;
        protected override void OnPhysicsStep() => physicsSteps++;
        protected override void OnAfterFrame() => afterFrames++;
        public void Invoked() => invoked++;
        [Bindable] public void Clicked() => clicks++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                routineSteps++;
                yield return Wait.Frames(1);
            }
        }

        public void Go() => StartRoutine(EveryFrame());
    }

    /// <summary>
    /// Runs seven frames in all: one to let the new objects start, then six with the deferred work
    /// going. Every kind of work is therefore part-way when a test pauses: the delayed call has
    /// used 6 of its 30 frames and the tweens 6 of their 120.
    /// </summary>
    private (Witness Witness, RigidBody Ball, Button Button) Scene()
    {
        Witness w = t.Create("witness").AddComponent<Witness>();
        SceneObject ball = t.Create("ball");
        // Nothing else in the scene has a collider, so the ball keeps falling, and its position
        // gives away any physics step that slips through.
        ball.Transform.Position = new Vector3(0, 50, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        RigidBody body = ball.AddComponent<RigidBody>();
        var canvas = t.Create("canvas").AddComponent<Canvas>();
        SceneObject face = t.Create("button", canvas.SceneObject);
        face.AddComponent<RectTransform>().SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        face.Transform.Position = new Vector3(100, 100, 0);
        face.AddComponent<Image>();
        Button button = face.AddComponent<Button>();
        button.OnClick.Bind(w, nameof(Witness.Clicked));
        t.Frame();
        w.Go();
        w.Invoke(nameof(Witness.Invoked), 0.5f);
        t.Host.Tweens.Value(w, 0f, 1f, 2f, v => w.tweened = v);
        t.Host.Tweens.Value(w, 0f, 1f, 2f, v => w.realTweened = v).SetRealTime();
        t.Frame(6);
        return (w, body, button);
    }

    /// <summary>
    /// An anonymous type compares member by member, so one Assert.Equal covers the whole state. The
    /// real-time clock and the click count are left out because both go on changing in a paused
    /// host.
    /// </summary>
    private static object Snapshot(Host host, Witness w, RigidBody ball) => new
    {
        host.Time.FrameCount,
        host.Time.TimeSinceStartExact,
        w.frames,
        w.physicsSteps,
        w.afterFrames,
        w.invoked,
        w.routineSteps,
        w.tweened,
        w.realTweened,
        ball.Transform.Position,
    };

    [Fact]
    public void A_paused_host_holds_the_game_whole_and_still_takes_clicks()
    {
        (Witness w, RigidBody ball, Button _) = Scene();
        object before = Snapshot(t.Host, w, ball);
        double realBefore = t.Host.Time.RealTimeSinceStartExact;

        t.Host.Paused = true;
        t.Frame(120);
        script.State.PointerPosition = new Vector2(150, 150);
        // A click needs the press and the release in separate frames, hence one frame after each
        // change.
        script.State.SetMouseButton(0, true);
        t.Frame();
        script.State.SetMouseButton(0, false);
        t.Frame();

        Assert.Equal(before, Snapshot(t.Host, w, ball));
        Assert.Equal(1, w.clicks);
        // 120 idle frames and the two of the click make 122, each 1/60 s of real time. The
        // real-time tween is in the snapshot and did not move, although this clock did.
        Assert.Equal(realBefore + 122 / 60.0, t.Host.Time.RealTimeSinceStartExact, 6);

        t.Host.Paused = false;
        // The witness ends at 67 frames because its very first one, run before the deferred work
        // began, counts too. The delayed call of 0.5 s needed 24 more frames after the resume and
        // fires once.
        t.Frame(60);

        // Everything goes on from where it stood: 6 frames before the pause and 60 after it.
        Assert.Equal((67, 1), (w.frames, w.invoked));
        // The tween started after that first frame, so it has run 66 frames, or 1.1 s of its 2 s,
        // which gives 0.55.
        Assert.Equal(66 / 60f / 2f, w.tweened, 3);
    }

    [Fact]
    public void A_paused_frame_allocates_nothing()
    {
        Scene();
        t.Host.Paused = true;
        // Frames run before the measurement keep one-time allocations on entering the pause out of
        // the count.
        t.Frame(10);

        Assert.Equal(0, Allocations.Of(() => t.Frame(60)));
    }

    [Fact]
    public void A_pause_or_a_resume_made_by_the_frames_input_holds_that_whole_frame()
    {
        (Witness w, RigidBody ball, Button button) = Scene();
        bool pauseOnClick = true;
        // The lambda captures the variable, not its value, so clearing it later turns this same
        // listener from pausing to resuming.
        button.OnClick.AddListener(() => t.Host.Paused = pauseOnClick);
        script.State.PointerPosition = new Vector2(150, 150);
        script.State.SetMouseButton(0, true);
        t.Frame();
        script.State.SetMouseButton(0, false);
        // Taken after the frame of the press, which ran normally, and before the frame of the
        // release, in which the click arrives.
        object before = Snapshot(t.Host, w, ball);
        int framesBefore = w.frames;

        t.Frame();    // the click pauses, in the input of this frame
        t.Frame(10);
        Assert.True(t.Host.Paused);
        Assert.Equal(before, Snapshot(t.Host, w, ball));

        pauseOnClick = false;
        script.State.SetMouseButton(0, true);
        t.Frame();
        script.State.SetMouseButton(0, false);
        t.Frame();    // the click resumes: this frame is still held
        Assert.False(t.Host.Paused);
        Assert.Equal(before, Snapshot(t.Host, w, ball));

        t.Frame();
        Assert.Equal(framesBefore + 1, w.frames);
    }

    [Fact]
    public void A_pause_request_reaches_whoever_offers_a_pause_and_nothing_else_pauses_the_host()
    {
        var changes = new List<bool>();
        t.Host.PausedChanged += changes.Add;
        Assert.False(t.Host.OffersPause);
        Assert.False(t.Host.RequestPause());
        Assert.False(t.Host.Paused);

        t.Host.PauseRequested += () => t.Host.Paused = true;
        Assert.True(t.Host.OffersPause);
        Assert.True(t.Host.RequestPause());
        // The handler has already paused the host, so this assignment changes nothing and raises
        // no event. That is why the list ends up with one true and one false.
        t.Host.Paused = true;
        t.Host.Paused = false;

        Assert.Equal([true, false], changes);
    }
}
