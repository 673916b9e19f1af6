/*
 * Checks how a UIAnimationGroup decides that it is finished: it plays its members, disregards
 * those that decline, and completes when the last of the others does. Callbacks on the group and
 * its members append to one shared log, so the number and order of completions can be compared as
 * text.
 */
using Tallowind.Platform;

namespace Tallowind.Framework.Tests;

// Frames are 1/60 s, so 60 frames make one second.
public sealed class UIAnimationGroupTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly List<string> log = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Registers all three forms of callback, since one completion must run each of them once. The
    /// entries carry no group name, so two groups in one test log the same text.
    /// </summary>
    private UIAnimationGroup Group(params TimedAnimation[] members)
    {
        var g = w.Create("Group").AddComponent<UIAnimationGroup>();
        g.animations = members;
        g.SetOnComplete(() => log.Add("group plain"));
        g.SetOnComplete(done => log.Add("group with group"));
        g.onComplete.AddListener(() => log.Add("group event"));
        return g;
    }

    private TimedAnimation Member(string name, float seconds, bool endless = false, bool declines = false)
    {
        var a = w.Create(name).AddComponent<TimedAnimation>();
        a.durations = [seconds];
        a.endless = endless;
        a.declines = declines;
        a.SetOnComplete(() => log.Add($"{name} plain"));
        a.onComplete.AddListener(() => log.Add($"{name} event"));
        return a;
    }

    [Fact]
    public void A_group_completes_once_with_its_slowest_member_before_that_members_own_event()
    {
        UIAnimationGroup g = Group(Member("Fast", 0.25f), Member("Slow", 1f), Member("Mid", 0.5f));
        g.PlayAnimation();

        // The members end at frames 15, 60 and 30, so at frame 59 only the slow one is left. The
        // run then goes on to frame 120 to expose a second completion.
        w.Frame(59);
        Assert.True(g.IsPlayingAnimation);
        Assert.DoesNotContain("group plain", log);
        w.Frame(61);

        Assert.False(g.IsPlayingAnimation);
        Assert.Equal(["Fast plain", "Fast event", "Mid plain", "Mid event",
            "Slow plain", "group plain", "group with group", "group event", "Slow event"], log);
    }

    [Fact]
    public void A_member_that_does_not_play_does_not_delay_the_group_and_a_group_of_none_stays_idle()
    {
        // If the declining member were counted, the group would wait for a completion that never
        // comes. Instead it finishes with the other at frame 30.
        UIAnimationGroup g = Group(Member("Skipped", 5f, declines: true), Member("Played", 0.5f));
        g.PlayAnimation();
        w.Frame(30);
        Assert.Contains("group event", log);

        log.Clear();
        UIAnimationGroup idle = Group(Member("Declines", 1f, declines: true));
        idle.PlayAnimation();
        w.Frame(120);
        Assert.False(idle.IsPlayingAnimation);
        Assert.Empty(log);
    }

    [Fact]
    public void A_group_with_an_endless_member_completes_only_when_cancelled_with_callbacks()
    {
        UIAnimationGroup g = Group(Member("Once", 0.5f), Member("Endless", 0.5f, endless: true));
        g.PlayAnimation();
        w.Frame(600);
        Assert.True(g.IsPlayingAnimation);
        Assert.Equal(["Once plain", "Once event"], log);

        log.Clear();
        // The finished member is not reported again. Here the group's callbacks follow the
        // member's event, whereas in a natural finish they come before it.
        g.CancelAnimation(true);
        Assert.Equal(["Endless plain", "Endless event", "group plain", "group with group", "group event"], log);
    }

    [Fact]
    public void Cancelling_a_group_with_callbacks_runs_each_members_callbacks_once_and_the_groups_once()
    {
        TimedAnimation a = Member("A", 1f), b = Member("B", 2f);
        UIAnimationGroup g = Group(a, b);
        g.PlayAnimation();
        w.Frame(30);

        g.CancelAnimation(true);
        // The second call must add nothing. The frames after it reach past the longer member's two
        // seconds, so a leftover tween would show.
        g.CancelAnimation(true);
        w.Frame(180);

        Assert.Equal(["A plain", "A event", "B plain", "B event", "group plain", "group with group", "group event"], log);
        Assert.False(a.IsPlayingAnimation || b.IsPlayingAnimation || g.IsPlayingAnimation);
    }

    [Fact]
    public void Cancelling_a_group_without_callbacks_stops_its_members_silently()
    {
        TimedAnimation a = Member("A", 1f);
        UIAnimationGroup g = Group(a);
        g.PlayAnimation();
        w.Frame(30);

        g.CancelAnimation(false);
        w.Frame(60);

        Assert.Empty(log);
        // 30 of 60 frames give 0.5, and the value staying there shows that the tween stopped and
        // was not merely silenced.
        Assert.Equal(0.5f, a.value, 3);
    }

    [Fact]
    public void Playing_a_playing_group_again_counts_each_member_once_and_completes_once()
    {
        UIAnimationGroup g = Group(Member("A", 1f), Member("B", 0.5f));
        g.PlayAnimation();
        // At frame 30 B has ended and A is halfway. Playing again makes B end at frame 60 and A at
        // frame 90, so the group must be silent at 89 and complete once at 90.
        w.Frame(30);
        g.PlayAnimation();

        w.Frame(59);
        Assert.DoesNotContain("group event", log);
        w.Frame(1);
        Assert.Single(log, "group event");
        w.Frame(60);
        Assert.Single(log, "group event");
    }

    [Fact]
    public void Resetting_a_group_resets_every_member_playing_or_not()
    {
        var a = w.Create("A").AddComponent<ResetCounter>();
        var b = w.Create("B").AddComponent<ResetCounter>();
        var g = w.Create("Group").AddComponent<UIAnimationGroup>();
        // Listed twice, a is reset twice: the group goes through its entries without dropping
        // duplicates.
        g.animations = [a, b, a];

        g.ResetState();

        Assert.Equal((2, 1), (a.resets, b.resets));
    }

    public class ResetCounter : UIAnimation
    {
        public int resets;
        public override UIAnimation? PlayAnimation() => null;
        public override void ResetState() => resets++;
    }
}
