using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Modules;

/// <summary>
/// Shows the score, rounded, whenever it changes, and plays the gain animation; a change while that
/// animation runs does not restart it. Nothing is shown before the score first changes.
/// </summary>
[RequireManager(typeof(ScoreManager))]
public class ScoreUI : SceneComponent
{
    public UIText? text;
    public UIAnimationGroup? onGainedScoreAnimation;

    private ScoreManager? scoreMgr;

    protected override void OnCreate()
    {
        scoreMgr = GameInstance.RequireManager<ScoreManager>(this);
        scoreMgr.onScoreChanged += ScoreMgr_OnScoreChanged;
    }

    protected override void OnDestroyed()
    {
        if (scoreMgr is not null) scoreMgr.onScoreChanged -= ScoreMgr_OnScoreChanged;
    }

    protected virtual void ScoreMgr_OnScoreChanged(ScoreManager manager)
    {
        ShowScore(manager.CurrentScore);
        PlayGainedScoreAnimation();
    }

    protected void ShowScore(float score)
    {
        if (text.Exists()) text.Text = ScoreText.Format(score);
    }

    /// <summary>Plays the gain animation unless it is playing already.</summary>
    protected void PlayGainedScoreAnimation()
    {
        if (onGainedScoreAnimation.Exists() && !onGainedScoreAnimation.IsPlayingAnimation) onGainedScoreAnimation.PlayAnimation();
    }
}
