/*
 * Tests the host's clock and what hangs on it: routines, calls delayed by name, clamped long
 * frames and fixed physics steps, plus the seeded shared random generator. A test frame lasts 1/60
 * s of real time, so waits are turned into exact frame numbers and compared with the marks a
 * Runner component records. Game time is real time multiplied by the time scale, which the tests
 * change to tell the two clocks apart.
 */
using System.Collections;

namespace Tallowind.Platform.Tests;

public sealed class TimingTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private sealed class Runner : SceneComponent
    {
        public readonly List<string> marks = new();
        public void Go(IEnumerator r) => StartRoutine(r);
        /// <summary>
        /// Invoked by its name through the delayed-call mechanism, and it records the frame so that
        /// a test can see when the call came.
        /// </summary>
        public void Mark() => marks.Add($"mark@{Time.FrameCount}");
    }

    private Runner NewRunner() => t.Host.CreateObject("runner").AddComponent<Runner>();

    [Fact]
    public void Routines_wait_in_game_time_real_time_frames_and_conditions()
    {
        Runner r = NewRunner();
        bool flag = false;
        IEnumerator Body()
        {
            r.marks.Add("start");
            yield return null;
            r.marks.Add($"frame {t.Host.Time.FrameCount}");
            yield return Wait.Seconds(0.5f);      // at time scale 0.5: one real second
            r.marks.Add($"game {t.Host.Time.FrameCount}");
            t.Host.Time.TimeScale = 0;
            yield return Wait.RealSeconds(0.25f); // game time is stopped
            r.marks.Add($"real {t.Host.Time.FrameCount}");
            yield return Wait.Until(() => flag);
            r.marks.Add("flag");
        }
        // Set before the routine starts, since the frame numbers below count on it: half a game
        // second then takes 60 frames (1 to 61), and the quarter real second another 15 (61 to
        // 76).
        t.Host.Time.TimeScale = 0.5f;
        r.Go(Body());
        // Starting a routine runs it at once up to its first yield, before any frame.
        Assert.Equal(new[] { "start" }, r.marks);
        t.Frame(1);
        Assert.Equal("frame 1", r.marks[1]);
        t.Frame(60);
        Assert.Equal("game 61", r.marks[2]);
        t.Frame(15);
        Assert.Equal("real 76", r.marks[3]);
        t.Frame(5);
        flag = true;
        t.Frame();
        Assert.Equal("flag", r.marks[^1]);
    }

    [Fact]
    public void A_routine_ends_when_its_owner_is_destroyed_mid_wait()
    {
        Runner r = NewRunner();
        int steps = 0;
        IEnumerator Body() { while (true) { steps++; yield return Wait.Seconds(0.1f); } }
        r.Go(Body());
        t.Frame(10);
        int before = steps;
        r.SceneObject.Destroy();
        t.Frame(30);
        // Destruction takes effect at the end of a frame, so one more step may still fall in the
        // frame that follows the call.
        Assert.InRange(steps, before, before + 1);
        Assert.Equal(0, t.Host.Scheduler.RoutineCount);
    }

    [Fact]
    public void Delayed_calls_by_name_run_once_due_and_can_be_cancelled()
    {
        Runner r = NewRunner();
        r.Invoke(nameof(Runner.Mark), 0.5f);
        r.Invoke(nameof(Runner.Mark), 0.2f);
        // Cancels both pending calls of that name. A surviving one would leave a mark at frame 12,
        // or a second one at frame 30.
        r.CancelInvoke(nameof(Runner.Mark));
        r.Invoke(nameof(Runner.Mark), 0.5f);
        t.Frame(29);
        Assert.Empty(r.marks);
        t.Frame();
        Assert.Equal(new[] { "mark@30" }, r.marks);
        // An unknown name is not thrown back at the caller but logged, together with the name of
        // the object.
        r.Invoke("NoSuchMethod", 0f);
        Assert.Contains(t.Host.Log.Entries, e => e.Message.Contains("NoSuchMethod") && e.Message.Contains("runner"));
    }

    [Fact]
    public void Long_frames_are_clamped_and_physics_steps_follow_game_time()
    {
        var counter = t.Host.CreateObject("c").AddComponent<StepCounter>();
        t.Frame(); // start
        counter.steps = 0;
        // The frame is clamped to a third of a second of game time. With the 1/60 s left from the
        // starting frame that makes 0.35 s, which holds 17 whole steps of 0.02 s; without the
        // leftover it would be 16.
        t.Host.RunFrame(5f);
        Assert.Equal(1f / 3f, t.Host.Time.FrameDuration, 5);
        Assert.Equal(5f, t.Host.Time.RealFrameDuration, 5);
        Assert.Equal(17, counter.steps); // a third of a second at 0.02 s per step, plus what the first frame left over
        counter.steps = 0;
        t.Host.Time.TimeScale = 2;
        t.Host.RunFrames(30, 1f / 60f); // one game second
        // One game second is 50 steps, and the time carried over at either end can shift the count
        // by one.
        Assert.InRange(counter.steps, 49, 51);
    }

    private sealed class StepCounter : SceneComponent
    {
        public int steps;
        protected override void OnPhysicsStep()
        {
            steps++;
            // Inside a physics step the frame duration reads as the fixed step, whatever the
            // length or scale of the surrounding frame.
            Assert.Equal(0.02f, Time.FrameDuration);
        }
    }

    [Fact]
    public void The_shared_generator_repeats_with_a_seed_and_keeps_to_its_ranges()
    {
        SharedRandom.Seed(42);
        int[] first = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0, 10)).ToArray();
        SharedRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0, 10)).ToArray());
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(SharedRandom.Value, 0f, 1f);
            // For integers the upper bound is excluded, so Range(3, 5) gives only 3 or 4. Equal
            // bounds are allowed and return that number, as the last assertion checks.
            Assert.InRange(SharedRandom.Range(3, 5), 3, 4);
            Assert.InRange(SharedRandom.Range(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(7, SharedRandom.Range(7, 7));
    }
}
