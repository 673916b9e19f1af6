/*
 * Tests the host's tween system by running whole frames and checking values and completion frames
 * against hand-worked numbers. A tween is started through Tweens, configured by chained setters
 * and then stepped once in every frame until it completes, is cancelled, fails or loses its owner
 * or target. Starting one writes nothing: the first value comes with the next update. The tests
 * cover loops and delays, the two clocks, callbacks that change the running set, restarts,
 * transform and spline tweens, and the absence of allocations per frame.
 */
using System.Numerics;
using Tallowind.Platform.Tweening;

namespace Tallowind.Platform.Tests.Tweening;

// Frames are 1/60 s, so 60 frames make one second.
public sealed class TweenTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private TweenSystem Tweens => t.Host.Tweens;

    /// <summary>An angle from 0..360 taken in -180..180, so that 359.99 reads as nearly 0.</summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void Two_tweens_of_half_a_second_and_one_second_leave_a_waiting_set_empty_once_after_one_second()
    {
        var waiting = new HashSet<Tween>();
        var completions = new List<int>();
        int allDone = 0;
        // Works because AddOnComplete returns the tween itself and the callback receives that same
        // object, so what is removed is what was added.
        void Register(Tween tween) => waiting.Add(tween.AddOnComplete(done =>
        {
            completions.Add(t.Host.Time.FrameCount);
            waiting.Remove(done);
            if (waiting.Count == 0) allDone++;
        }));
        float a = 0, b = 0;
        Register(Tweens.Value(null, 0f, 1f, 0.5f, v => a = v));
        Register(Tweens.Value(null, 0f, 1f, 1f, v => b = v));

        t.Frame(59);
        Assert.Equal(new[] { 30 }, completions);
        Assert.Equal(1f, a);
        Assert.NotEmpty(waiting);
        // Runs on to frame 120, well past the second completion, to show that neither tween
        // completes twice and that the set becomes empty just once.
        t.Frame(61);
        Assert.Equal(new[] { 30, 60 }, completions);
        Assert.Equal((1f, 1), (b, allDone));
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>
    /// A completion frame of -1 stands for never, and its final value is NaN because it is not
    /// compared. A ping-pong count is in round trips of two passes, so count 1 ends at frame 120,
    /// back at 0. The delay of 0.25 s is 15 frames, waited once: 15 + 2 x 60 = 135, and at frame 90
    /// the second pass is at 0.25.
    /// </summary>
    [Fact]
    public void Loop_settings_decide_how_many_passes_run_and_where_the_value_ends()
    {
        // A one-second linear tween from 0 to 1; the value after 1.5 s shows the direction of the second pass.
        var cases = new (string Name, Func<Tween, Tween> Setup, int CompletesAtFrame, float ValueAt90, float FinalValue)[]
        {
            ("no loop setting", tw => tw, 60, 1f, 1f),
            ("loop count 3", tw => tw.SetLoopCount(3), 180, 0.5f, 1f),
            ("loop count 0 never completes", tw => tw.SetLoopCount(0), -1, 0.5f, float.NaN),
            ("loop count -2 never completes", tw => tw.SetLoopCount(-2), -1, 0.5f, float.NaN),
            ("ping-pong 1 ends at the start after two passes", tw => tw.SetLoopPingPong(1), 120, 0.5f, 0f),
            ("ping-pong 2", tw => tw.SetLoopPingPong(2), 240, 0.5f, 0f),
            ("ping-pong without a count never completes", tw => tw.SetLoopPingPong(), -1, 0.5f, float.NaN),
            ("ping-pong replaces a loop count", tw => tw.SetLoopCount(5).SetLoopPingPong(1), 120, 0.5f, 0f),
            ("loop kind once alone", tw => tw.SetLoopType(Ease.Once), 60, 1f, 1f),
            ("loop kind clamp alone never completes", tw => tw.SetLoopType(Ease.Clamp), -1, 0.5f, float.NaN),
            ("loop kind ping-pong alone never completes", tw => tw.SetLoopType(Ease.PingPong), -1, 0.5f, float.NaN),
            ("a delay is waited once, before the first pass", tw => tw.SetDelay(0.25f).SetLoopCount(2), 135, 0.25f, 1f),
        };
        foreach (var c in cases)
        {
            // Each case gets its own world, so its frame count starts at 0 and can be compared
            // directly with the expected frame.
            using var h = new TestWorld();
            float value = float.NaN;
            int completedAt = -1;
            c.Setup(h.Host.Tweens.Value(null, 0f, 1f, 1f, v => value = v)).SetOnComplete(() => completedAt = h.Host.Time.FrameCount);
            h.Frame(90);
            // Many small float steps add up to a value slightly off the exact one, hence the
            // rounding to four places.
            Assert.Equal((c.Name, c.ValueAt90), (c.Name, MathF.Round(value, 4)));
            // 600 frames in all, far beyond the longest finite case of 240, so a tween that has
            // not completed by now is taken to be endless.
            h.Frame(510);
            Assert.Equal((c.Name, c.CompletesAtFrame), (c.Name, completedAt));
            if (completedAt > 0) Assert.Equal((c.Name, c.FinalValue), (c.Name, value));
        }
    }

    [Fact]
    public void Ping_pong_runs_its_curve_backwards_on_the_way_back()
    {
        float value = 0;
        Tweens.Value(null, 0f, 10f, 1f, v => value = v).SetEase(Ease.QuadIn).SetLoopPingPong(1);
        t.Frame(15);
        Assert.Equal(0.625f, value, 1e-3f);  // a quarter of the way out: 10 x 0.25^2
        // Frame 105 is 0.75 s into the way back, which is point 0.25 of the curve again. Easing
        // the return afresh from 10 to 0 would give 10 - 10 x 0.75² = 4.375 instead.
        t.Frame(90);
        Assert.Equal(0.625f, value, 1e-3f);  // a quarter of the way from the end of the way back
    }

    [Fact]
    public void Real_time_tweens_and_delayed_calls_run_while_game_time_is_paused()
    {
        var calls = new List<string>();
        float alpha = 0;
        t.Host.Time.TimeScale = 0;
        Tweens.DelayedCall(1f, () => calls.Add($"real@{t.Host.Time.FrameCount}")).SetRealTime();
        Tweens.DelayedCall(1f, () => calls.Add($"game@{t.Host.Time.FrameCount}"));
        // Real time applies to the delay as well as to the tween: with game time stopped, both
        // halves together take 60 frames.
        Tweens.Value(null, 0f, 1f, 0.5f, v => alpha = v).SetDelay(0.5f).SetRealTime();

        t.Frame(120);
        Assert.Equal(new[] { "real@60" }, calls);
        Assert.Equal(1f, alpha);
        // Game time stood still for 120 frames. At double speed the game-time call gets its full
        // second in the next 30 and fires at frame 150.
        t.Host.Time.TimeScale = 2;
        t.Frame(30);
        Assert.Equal(new[] { "real@60", "game@150" }, calls);
    }

    [Fact]
    public void Cancelling_by_id_stops_mid_tween_without_completions_and_stale_ids_do_nothing()
    {
        float value = 0;
        bool completed = false;
        // One completion is set and one added, so the test shows that cancelling silences both
        // kinds.
        Tween tween = Tweens.Value(null, 0f, 1f, 1f, v => value = v).SetOnComplete(() => completed = true).AddOnComplete(() => completed = true);
        Tween call = Tweens.DelayedCall(0.1f, () => { });
        t.Frame(30);
        // The call was due after 6 frames and is gone by frame 30. Cancel returns true only if it
        // stopped a running tween, so callers may keep an old id without checking it first.
        Assert.False(Tweens.Cancel(call.Id));      // it has ended
        Assert.True(Tweens.Cancel(tween.Id));
        Assert.False(Tweens.Cancel(tween.Id));     // already cancelled
        Assert.False(Tweens.Cancel(987654));       // never existed
        float stoppedAt = value;
        t.Frame(60);
        Assert.Equal(0.5f, stoppedAt, 1e-4f);
        Assert.Equal(stoppedAt, value);
        Assert.False(completed);
        Assert.False(tween.IsRunning);
        Assert.NotEqual(tween.Id, call.Id);
    }

    [Fact]
    public void A_tween_cancelled_by_its_own_last_update_does_not_complete()
    {
        bool completed = false;
        Tween? tween = null;
        // The variable is declared beforehand because the lambda refers to the tween it belongs
        // to. The update that delivers the end value cancels the tween, and that must win over the
        // completion otherwise due in the same step.
        tween = Tweens.Value(null, 0f, 1f, 0.5f, v => { if (v >= 1f) tween!.Cancel(); }).AddOnComplete(() => completed = true);
        t.Frame(60);
        Assert.False(completed);
        Assert.False(tween.IsCompleted);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Callbacks_may_start_and_cancel_tweens_and_a_tween_started_in_a_callback_moves_at_the_next_update()
    {
        float chained = -1;
        bool lateCompleted = false;
        Tween? late = null;
        // Both half-second tweens are due in frame 30 and are stepped in the order they were
        // started, so this completion runs before the turn of the second one.
        Tweens.Value(null, 0f, 1f, 0.5f, _ => { }).SetOnComplete(() =>
        {
            late!.Cancel();   // due in this same update, after this one
            Tweens.Value(null, 0f, 1f, 1f, v => chained = v);
        });
        late = Tweens.Value(null, 0f, 1f, 0.5f, _ => { }).SetOnComplete(() => lateCompleted = true);

        t.Frame(30);
        Assert.False(lateCompleted);
        // Still untouched: the tween started inside the callback was not stepped in the update
        // that created it. One frame later it has moved by exactly one frame's worth, 1/60.
        Assert.Equal(-1f, chained);
        t.Frame();
        Assert.Equal(1f / 60f, chained, 1e-5f);
    }

    [Fact]
    public void Completion_callbacks_follow_set_add_and_remove()
    {
        var order = new List<string>();
        void A() => order.Add("a");
        void B() => order.Add("b");
        // Completions come in two forms, with and without the tween as argument, and both share
        // one list in the order they were added.
        Action<Tween> withHandle = tw => order.Add($"handle {tw.Id}");
        Tween tween = Tweens.DelayedCall(0f, A)
            .SetOnComplete(B)                  // replaces the call's own callback
            .AddOnComplete(A).AddOnComplete(withHandle).AddOnComplete(A).AddOnComplete(B)
            .RemoveOnComplete(A)               // the last a
            .RemoveOnComplete(() => order.Add("never added"));
        // Setting null clears the callbacks, so this call adds nothing to the order. The cast is
        // needed to choose between the two overloads.
        Tweens.DelayedCall(0f, A).SetOnComplete(B).SetOnComplete((Action?)null);
        t.Frame();
        // Set leaves only b, the additions make it b, a, handle, a, b, and removing A takes out
        // the later a. Removal matches equal delegates, so a lambda that was never added changes
        // nothing.
        Assert.Equal(new[] { "b", "a", $"handle {tween.Id}", "b" }, order);
    }

    [Fact]
    public void Destroying_the_owner_or_the_target_stops_the_tween_quietly()
    {
        SceneObject owner = t.Host.CreateObject("owner");
        SceneObject mover = t.Host.CreateObject("mover");
        SceneObject destination = t.Host.CreateObject("destination");
        SceneObject follower = t.Host.CreateObject("follower");
        int updates = 0, completions = 0;
        Tweens.Value(owner, 0f, 1f, 1f, _ => updates++).AddOnComplete(() => completions++);
        Tweens.DelayedCall(owner, 1f, () => completions++);
        Tweens.Move(mover.Transform, new Vector3(10, 0, 0), 1f).AddOnComplete(() => completions++);
        // The follower itself stays alive here; losing the destination alone is enough to stop its
        // tween.
        Tweens.MoveTo(follower.Transform, destination.Transform, 1f).AddOnComplete(() => completions++);
        Tweens.DelayedCall(2f, () => completions += 100); // free: lives on

        t.Frame(10);
        owner.Destroy();
        mover.Destroy();
        destination.Destroy();
        t.Frame();  // destruction takes effect at the end of this frame
        int updatesBefore = updates;
        // The stopped tweens lasted one second, so 150 further frames would reveal any that still
        // ran. Only the free call completes, and its 100 cannot be mistaken for a sum of the
        // others.
        t.Frame(150);
        // Ten frames before the calls to Destroy and one more, because objects live on to the end
        // of the frame in which they are destroyed.
        Assert.Equal(11, updatesBefore);
        Assert.Equal(updatesBefore, updates);
        Assert.Equal(100, completions);
        Assert.Empty(t.Host.Log.Entries);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Zero_and_negative_durations_complete_at_the_next_update_with_the_end_value()
    {
        SceneObject o = t.Host.CreateObject("o");
        float value = 0;
        int completions = 0;
        // A loop count of 0 normally means endless, yet with no duration the tween still completes
        // after one update.
        Tweens.Value(null, 0f, 3f, 0f, v => value = v).SetLoopCount(0).AddOnComplete(() => completions++);
        Tweens.Move(o.Transform, new Vector3(1, 2, 3), -1f).AddOnComplete(() => completions++);
        Tweens.DelayedCall(-5f, () => completions++);
        Tweens.ScaleLocal(o.Transform, new Vector3(2, 2, 2), 0f).SetLoopPingPong(1).AddOnComplete(() => completions++);
        // Even a tween without duration does not write its value inside the starting call.
        Assert.Equal(0f, value);
        t.Frame();
        Assert.Equal((3f, 4), (value, completions));
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);   // there and back, as a ping-pong of any length ends
    }

    /// <summary>
    /// Settings are checked in the call that makes them, so the exception appears where the mistake
    /// is and not in a later frame. Curves and loop kinds share one enum but are not
    /// interchangeable: SetEase takes no loop kind and SetLoopType no curve.
    /// </summary>
    [Fact]
    public void Bad_settings_and_targets_are_refused_with_a_message_naming_the_object()
    {
        SceneObject o = t.Host.CreateObject("Crate");
        var e = Assert.Throws<ArgumentException>(() => Tweens.Move(o.Transform, new Vector3(float.NaN, 0, 0), 1f));
        Assert.Contains("'Crate'", e.Message);
        Assert.Contains("target position", e.Message);
        Assert.Contains("duration", Assert.Throws<ArgumentException>(() => Tweens.Value(o, 0f, 1f, float.NaN, _ => { })).Message);
        Assert.Throws<ArgumentException>(() => Tweens.Value(o, Color.White, new Color(1, float.NaN, 0), 1f, _ => { }));
        Assert.Contains("two points", Assert.Throws<ArgumentException>(() => Tweens.MoveSpline(o.Transform, new[] { Vector3.Zero }, 1f)).Message);
        Tween tween = Tweens.ScaleLocal(o.Transform, Vector3.One, 1f);
        Assert.Contains("loop kind", Assert.Throws<ArgumentException>(() => tween.SetEase(Ease.PingPong)).Message);
        // 33 comes right after the last curve, 32, and belongs to no curve.
        Assert.Throws<ArgumentException>(() => tween.SetEase((Ease)33));
        Assert.Throws<ArgumentException>(() => tween.SetLoopType(Ease.Linear));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetSpeed(0));
    }

    [Fact]
    public void A_failing_update_is_logged_once_and_stops_only_its_own_tween()
    {
        float other = 0;
        // Started before the healthy tween, so its exception is raised earlier in the same update
        // and must not keep the other from being stepped.
        Tweens.Value(null, 0f, 1f, 1f, _ => throw new InvalidOperationException("broken setter"));
        Tweens.Value(null, 0f, 1f, 1f, v => other = v);
        t.Frame(60);
        // One entry after 60 frames means the failing tween was stopped at its first error;
        // otherwise it would log in every frame.
        Assert.Single(t.Host.Log.Entries, entry => entry.Message.Contains("broken setter"));
        Assert.Equal(1f, other);
    }

    [Fact]
    public void Transform_tweens_read_their_start_when_they_begin_and_write_one_pose_value()
    {
        SceneObject parent = t.Host.CreateObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        SceneObject o = t.Host.CreateObject("o", parent);
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        Tweens.Move(o.Transform, new Vector3(110, 2, 3), 1f).SetDelay(0.5f);
        // The delay lasts 30 frames, so after 29 the tween has not yet read its start.
        t.Frame(29);
        o.Transform.LocalPosition = new Vector3(0, 2, 3);   // moved during the delay: the tween starts from here
        t.Frame(31);
        // Frame 60 is half-way. The parent stands at 100, so the object started at world 100 and
        // has reached 105; had the start been read at creation, from 101, it would be 105.5.
        Assert.Equal(105f, o.Transform.Position.X, 1e-3f);
        t.Frame(30);
        // The world target 110 becomes local 10 under the parent at 100.
        Assert.Equal(new Vector3(10, 2, 3), o.Transform.LocalPosition);

        // Three tweens drive one transform together, each writing only its own part: y goes
        // half-way from 2 to 7 and leaves x and z alone, while rotation and scale reach their own
        // midpoints.
        Tweens.MoveLocalY(o.Transform, 7f, 1f);
        Tweens.RotateLocal(o.Transform, new Vector3(0, 90, 0), 1f).SetEase(Ease.SineInOut);
        Tweens.ScaleLocal(o.Transform, new Vector3(2, 2, 2), 1f);
        t.Frame(30);
        Assert.Equal(new Vector3(10, 4.5f, 3), o.Transform.LocalPosition);
        Assert.Equal(45f, o.Transform.LocalEulerAngles.Y, 1e-2f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), o.Transform.LocalScale);
    }

    [Fact]
    public void World_rotation_takes_the_current_angle_the_short_way_round()
    {
        SceneObject o = t.Host.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(0, 350, 0);
        Tweens.Rotate(o.Transform, new Vector3(0, 10, 0), 1f);
        t.Frame(30);
        // Half-way from 350 to 10 by the short way is 0, which may also read as just under 360,
        // hence Signed. The long way round would be at 180 here.
        Assert.Equal(0f, Signed(o.Transform.EulerAngles.Y), 1e-2f);
        t.Frame(30);
        Assert.Equal(10f, o.Transform.EulerAngles.Y, 1e-2f);
    }

    /// <summary>
    /// A plain class that is neither a scene object nor a component, used to show that a property
    /// tween needs no more than a getter and a setter.
    /// </summary>
    private sealed class Panel
    {
        public Vector3 Anchored { get; set; } = new(4, 4, 0);
    }

    private sealed class Gauge : SceneComponent
    {
        public float Level { get; set; }
    }

    [Fact]
    public void A_property_tween_owned_by_a_component_stops_when_only_the_component_is_destroyed()
    {
        SceneObject o = t.Host.CreateObject("dial");
        Gauge gauge = o.AddComponent<Gauge>();
        bool completed = false;
        Tweens.Property(gauge, () => gauge.Level, v => gauge.Level = v, 1f, 1f).AddOnComplete(() => completed = true);
        t.Frame(30);
        // Only the component is destroyed and its object stays, so the tween must be watching the
        // component it was given as owner.
        gauge.Destroy();
        t.Frame();
        float levelAtDestruction = gauge.Level;
        t.Frame(60);
        // The component lives through frame 31, so the tween makes one last step after the call to
        // Destroy.
        Assert.Equal(31f / 60f, levelAtDestruction, 1e-4f);
        Assert.Equal(levelAtDestruction, gauge.Level);
        Assert.False(completed);
        Assert.Equal(0, Tweens.Count);
        Assert.Empty(t.Host.Log.Entries);
    }

    [Fact]
    public void Any_property_with_a_getter_and_a_setter_can_be_tweened_and_speed_replaces_the_duration()
    {
        // The panel starts at (4, 4, 0), which the tween reads through the getter: the way to (4,
        // -6, 0) is 10 units, and after one second at speed 5 the y value is -1.
        var panel = new Panel();
        int completedAt = 0;
        Tweens.Property(null, () => panel.Anchored, v => panel.Anchored = v, new Vector3(4, -6, 0), 99f)
            .SetSpeed(5f)   // 10 units at 5 per second: two seconds, whatever the duration said
            .SetOnComplete(() => completedAt = t.Host.Time.FrameCount);
        t.Frame(60);
        Assert.Equal(new Vector3(4, -1, 0), panel.Anchored);
        t.Frame(60);
        Assert.Equal(120, completedAt);
    }

    [Fact]
    public void Move_to_a_transform_follows_it_when_it_moves()
    {
        SceneObject o = t.Host.CreateObject("o");
        SceneObject goal = t.Host.CreateObject("goal");
        goal.Transform.Position = new Vector3(10, 0, 0);
        Tweens.MoveTo(o.Transform, goal.Transform, 1f);
        t.Frame(30);
        // Moved half-way through. The end lands on the new position, so the target is read while
        // the tween runs and not just once at its start.
        goal.Transform.Position = new Vector3(20, 0, 0);
        t.Frame(30);
        Assert.Equal(new Vector3(20, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void A_spline_path_of_length_12_at_speed_6_takes_two_seconds()
    {
        SceneObject o = t.Host.CreateObject("o");
        var tween = Tweens.MoveSpline(o.Transform, new Vector3[] { new(0, 0, 0), new(6, 0, 0), new(12, 0, 0) }, 1f);
        tween.SetSpeed(6f);
        // The length is known before any frame has run, and SetSpeed uses it: 12 units at 6 per
        // second replace the one second given at creation.
        Assert.Equal(12f, tween.PathLength, 1e-3f);
        int completedAt = 0;
        tween.SetOnComplete(() => completedAt = t.Host.Time.FrameCount);
        t.Frame(60);
        Assert.Equal(6f, o.Transform.Position.X, 1e-3f);
        t.Frame(90);
        Assert.Equal(120, completedAt);
        Assert.Equal(new Vector3(12, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void A_spline_passes_through_its_points_and_turns_the_object_along_it_in_the_plane()
    {
        SceneObject o = t.Host.CreateObject("o");
        // Each pass takes two seconds, so frame 60 is the middle of the way out and frame 180 the
        // middle of the way back. The z angle follows the direction of travel, which turns by 180
        // degrees on the return.
        Tweens.MoveSpline(o.Transform, new Vector3[] { new(0, 0, 0), new(5, 5, 0), new(10, 0, 0) }, 2f)
            .SetOrientToPath2D().SetLoopType(Ease.PingPong);
        float AngleZ() => o.Transform.EulerAngles.Z;
        t.Frame(1);
        Assert.Equal(45f, AngleZ(), 1f);                       // leaving the first point up and to the right
        t.Frame(59);
        Assert.Equal(new Vector3(5, 5, 0), o.Transform.Position); // half-way along a symmetric path: its middle point
        // Level travel may read as slightly below 360, so the angle is brought to around 0 first.
        Assert.Equal(0f, Signed(AngleZ()), 1e-1f);
        t.Frame(120);
        Assert.Equal(180f, AngleZ(), 1f);                      // on the way back, at the top, facing -x
    }

    [Fact]
    public void A_restarted_delayed_call_runs_again_under_a_new_id_and_its_old_id_names_nothing()
    {
        int fired = 0;
        Tween call = Tweens.DelayedCall(0.5f, () => fired++).SetRealTime();
        long first = call.Id;
        t.Frame(10);
        // Restart throws for a call that is still running, so it has to be cancelled or finished
        // first.
        Assert.True(Tweens.Cancel(first));

        // Restarted in the same frame as the cancel, while it is still in the running list: stepped once a frame, not twice.
        Assert.Same(call, Tweens.Restart(call, 1f));
        Assert.NotEqual(first, call.Id);
        Assert.False(Tweens.Cancel(first));
        // The clock chosen earlier survives the restart, along with the callback.
        Assert.True(call.UsesRealTime);
        // A full second counted from the restart: nothing at 59 frames, then one call at 60. Two
        // steps per frame would have fired it by frame 30.
        t.Frame(59);
        Assert.Equal(0, fired);
        t.Frame();
        Assert.Equal(1, fired);

        // Restarted from its own completion, as a repeating timer would be: it first counts at the next update.
        call.SetOnComplete(() => { fired++; if (fired < 4) Tweens.Restart(call, 0.25f); });
        Tweens.Restart(call, 0.25f);
        // The count stands at 1, and each quarter second takes 15 frames, so 45 frames bring three
        // more calls. The last one makes it 4 and starts nothing, which leaves the system empty.
        t.Frame(15 * 3);
        Assert.Equal(4, fired);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Restart_refuses_a_running_delayed_call_another_kind_of_tween_and_a_call_whose_owner_is_gone()
    {
        Tween running = Tweens.DelayedCall(1f, null);
        Assert.Throws<InvalidOperationException>(() => Tweens.Restart(running, 1f));
        Tween value = Tweens.Value(null, 0f, 1f, 0.1f, _ => { });
        // The value tween lasts 6 frames and has ended by now, so it is refused for its kind and
        // not for still running.
        t.Frame(10);
        Assert.Throws<ArgumentException>(() => Tweens.Restart(value, 1f));
        SceneObject owner = t.Host.CreateObject("Owner");
        Tween owned = Tweens.DelayedCall(owner, 1f, null);
        t.Host.Destroy(owner);
        // The owner is gone only after a frame has ended. Its call stopped with it, so this
        // refusal comes from the missing owner.
        t.Frame();
        Assert.Throws<InvalidOperationException>(() => Tweens.Restart(owned, 1f));
    }

    [Fact]
    public void Restarting_a_delayed_call_over_and_over_allocates_nothing()
    {
        Tween call = Tweens.DelayedCall(0.05f, static () => { });
        // Lets the 3-frame call finish first, so that the first restart inside the measurement is
        // allowed.
        t.Frame(10);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                Tweens.Restart(call, 0.05f);
                // Alternates between the two ways a call can end: after 1 frame it is still
                // running and gets cancelled below, after 4 it has fired by itself.
                t.Frame(i % 2 == 0 ? 1 : 4);
                if (call.IsRunning) call.Cancel();
            }
        }));
    }

    /// <summary>
    /// Every one of the 900 tweens loops without end, by ping-pong without a count, loop count 0 or
    /// the clamp kind, so the count at the end must be unchanged.
    /// </summary>
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        for (int i = 0; i < 300; i++)
        {
            SceneObject o = t.Host.CreateObject("o" + i);
            // Durations from 1.0 to 1.6 s make passes end in different frames, so turning points
            // are spread over the measured stretch.
            Tweens.Move(o.Transform, new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoopPingPong().SetEase(Ease.SineInOut);
            Tweens.Value(o, Color.Black, Color.White, 0.7f, static _ => { }).SetLoopCount(0);
            Tweens.MoveSpline(o.Transform, new Vector3[] { Vector3.Zero, new(1, 2, 0), new(3, 0, 0) }, 1f).SetOrientToPath2D().SetLoopType(Ease.Clamp);
        }
        // Start values and other first-time work are dealt with before counting. The 100 measured
        // frames then include loop ends, since the colour tweens begin again every 42 frames.
        t.Frame(30);
        Assert.Equal(0, Allocations.Of(() => t.Frame(100)));
        Assert.Equal(900, Tweens.Count);
    }
}
