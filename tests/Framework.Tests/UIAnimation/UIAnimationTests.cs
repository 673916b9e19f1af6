/*
 * Checks what UIAnimation gives its subclasses: it tracks the tweens registered with AddTween,
 * counts as playing until the last of them ends, can be cancelled, and keeps its completion
 * callbacks between plays. TimedAnimation supplies one tween per duration, and ChainedAnimation
 * registers a tween from another's callback. Tests run a set number of frames and compare the
 * shared log.
 */
using Tallowind.Platform;
using Tallowind.Platform.Tweening;

namespace Tallowind.Framework.Tests;

// Frames are 1/60 s, so 60 frames make one second.
public sealed class UIAnimationTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly List<string> log = new();

    public void Dispose() => w.Dispose();

    private TimedAnimation Animation(string name, params float[] durations)
    {
        var a = w.Create(name).AddComponent<TimedAnimation>();
        a.durations = durations;
        return a;
    }

    /// <summary>Logs the three completion callbacks of <paramref name="a"/> in the order they run.</summary>
    private TimedAnimation Logged(TimedAnimation a)
    {
        // The two SetOnComplete calls take different delegate types, and the second does not
        // replace the first, so one completion logs three entries.
        a.SetOnComplete(() => log.Add($"{a.Name} plain"));
        a.SetOnComplete(done => log.Add($"{done.Name} with animation"));
        a.onComplete.AddListener(() => log.Add($"{a.Name} event"));
        return a;
    }

    [Fact]
    public void An_animation_of_two_tweens_completes_once_when_the_longer_one_ends()
    {
        TimedAnimation a = Logged(Animation("A", 0.5f, 1f));
        Assert.Same(a, a.PlayAnimation());

        // The shorter tween ends at frame 30 without completing the animation; only the longer
        // one's end at frame 60 does.
        w.Frame(59);
        Assert.True(a.IsPlayingAnimation);
        Assert.Empty(log);
        w.Frame(1);
        Assert.False(a.IsPlayingAnimation);
        Assert.Equal(["A plain", "A with animation", "A event"], log);
        w.Frame(60);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Playing_again_while_playing_completes_only_when_old_and_new_tweens_have_ended()
    {
        TimedAnimation a = Logged(Animation("A", 1f));
        a.PlayAnimation();
        w.Frame(30);
        a.PlayAnimation();

        // The old tween ends here, at frame 60, while the one started at frame 30 runs to frame
        // 90. The three entries then logged are one completion, not one per play.
        w.Frame(30);
        Assert.True(a.IsPlayingAnimation);
        Assert.Empty(log);
        w.Frame(30);
        Assert.Equal(3, log.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_leaves_the_value_mid_tween_and_runs_the_callbacks_once_only_when_asked(bool callOnComplete)
    {
        TimedAnimation a = Logged(Animation("A", 1f, 2f));
        a.PlayAnimation();
        w.Frame(30);

        a.CancelAnimation(callOnComplete);
        a.CancelAnimation(callOnComplete);
        w.Frame(120);

        Assert.False(a.IsPlayingAnimation);
        // Both tweens write the same field and the one added later writes last: 30 of 120 frames
        // give 0.25, where the one-second tween gives 0.5.
        Assert.Equal(0.25f, a.value, 3);
        Assert.Equal(0, w.Host.Tweens.Count);
        Assert.Equal(callOnComplete ? ["A plain", "A with animation", "A event"] : [], log);
    }

    [Fact]
    public void Cancelling_an_idle_animation_runs_no_callback()
    {
        TimedAnimation a = Logged(Animation("A", 0.5f));
        a.CancelAnimation(true);
        a.PlayAnimation();
        w.Frame(30);
        // Drops the entries of the real completion at frame 30, so the assertion covers the cancel
        // that follows it.
        log.Clear();

        a.CancelAnimation(true);

        Assert.Empty(log);
    }

    [Fact]
    public void Set_replaces_the_callbacks_add_appends_and_remove_takes_the_last_occurrence()
    {
        TimedAnimation a = Animation("A", 0.1f);
        Action one = () => log.Add("1"), two = () => log.Add("2"), three = () => log.Add("3");
        Action<UIAnimation> withA = _ => log.Add("p");

        // The plain list goes from 1 to 2 by replacement, then grows to 2, 3, 2, 3. Removing two
        // takes its last occurrence and leaves 2, 3, 3, and removing the absent one changes
        // nothing.
        a.SetOnComplete(one).SetOnComplete(two).AddOnComplete(three).AddOnComplete(two).AddOnComplete(three)
            .RemoveOnComplete(two).RemoveOnComplete(one)
            .AddOnComplete(withA).AddOnComplete(withA).RemoveOnComplete(withA);
        a.PlayAnimation();
        w.Frame(6);
        Assert.Equal(["2", "3", "3", "p"], log);

        // Callbacks stay set: the next completion runs them again.
        log.Clear();
        a.PlayAnimation();
        w.Frame(6);
        Assert.Equal(["2", "3", "3", "p"], log);
    }

    [Fact]
    public void A_tween_started_from_a_registered_tweens_own_callback_keeps_the_animation_playing_to_the_end_of_the_chain()
    {
        var chain = w.Create("Chain").AddComponent<ChainedAnimation>();
        chain.SetOnComplete(() => log.Add($"done at {w.Host.Time.FrameCount}"));
        chain.PlayAnimation();

        // The first tween ends at frame 30 and its callback adds one that ends at frame 60. If the
        // first were counted as ended before its callback ran, the animation would complete at 30
        // and be idle at 40.
        w.Frame(40);
        Assert.True(chain.IsPlayingAnimation);
        w.Frame(40);
        Assert.Equal(["done at 60"], log);
    }

    /// <summary>Half a second, then another half second started from the first tween's own completion callback.</summary>
    public class ChainedAnimation : UIAnimation
    {
        public override UIAnimation PlayAnimation()
        {
            Tween first = Host.Tweens.DelayedCall(this, 0.5f, () => AddTween(Host.Tweens.DelayedCall(this, 0.5f, null)));
            // Registering the first tween keeps the animation playing until the callback registers
            // the second.
            AddTween(first);
            return this;
        }
    }
}
