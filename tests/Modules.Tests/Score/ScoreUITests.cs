/*
 * Tests that ScoreUI follows the score manager: an announced change is written as text and starts
 * the gain animation, unless that is still running. The display, its text and its animation group
 * are put together on one object, and CountingAnimation supplies an animation whose plays can be
 * counted.
 */
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Modules.Tests.Score;

public sealed class ScoreUITests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_display_shows_each_change_rounded_and_plays_the_gain_animation_unless_it_is_playing()
    {
        ScoreManager score = null!;
        ScoreUI display = null!;
        CountingAnimation pop = null!;
        ModuleScene.Load(w, s =>
        {
            score = s.AddManager<ScoreManager>();
            SceneObject o = s.Host.CreateObject("Score");
            o.AddComponent<Canvas>();
            display = o.AddComponent<ScoreUI>();
            display.text = o.AddComponent<UIText>();
            pop = o.AddComponent<CountingAnimation>();
            display.onGainedScoreAnimation = o.AddComponent<UIAnimationGroup>();
            display.onGainedScoreAnimation.animations = [pop];
        });
        Assert.Equal("", display.text!.Text);

        // 2.5 rounds to the even 2, and this change starts the first play.
        score.CurrentScore = 2.5f;
        Assert.Equal("2", display.text.Text);
        score.AddScore(1f);            // 3.5, while the animation still plays
        Assert.Equal("4", display.text.Text);
        score.AddScore(0f);            // no change, nothing shown or played
        Assert.Equal(1, pop.plays);

        // At 60 frames a second these are 0.5 s, well past the animation's 0.1 s.
        w.Frame(30);                   // the animation has ended
        // 3.5 x -1 = -3.5, shown as -4. The score falls, yet the gain animation plays a second
        // time.
        score.MultiplyScore(-1f);
        Assert.Equal("-4", display.text.Text);
        Assert.Equal(2, pop.plays);
    }

    [Fact]
    public void A_display_without_text_or_animation_takes_changes_quietly()
    {
        ScoreManager score = null!;
        ModuleScene.Load(w, s =>
        {
            score = s.AddManager<ScoreManager>();
            s.Host.CreateObject("Score").AddComponent<ScoreUI>();
        });
        // A fresh score counts from -1, so this gives -1 + 3 = 2.
        score.AddScore(3f);
        Assert.Equal(2f, score.CurrentScore);
        Assert.Empty(w.Problems());
    }

    /// <summary>An animation that counts its plays and lasts a tenth of a second.</summary>
    private sealed class CountingAnimation : UIAnimation
    {
        public int plays;

        public override UIAnimation? PlayAnimation()
        {
            plays++;
            // The tween changes nothing; it keeps the animation busy for 0.1 s, so that a change
            // arriving meanwhile finds it playing.
            AddTween(Host.Tweens.Value(this, 0f, 1f, 0.1f, _ => { }));
            return this;
        }
    }
}
