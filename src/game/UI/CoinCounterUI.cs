using Tallowind.Platform;
using System.Numerics;
using Tallowind.Modules;
using Tallowind.Platform.Tweening;
using Tallowind.Platform.UI;

/// <summary>
/// The score as a coin counter: a gain rolls the number up to the new score, pops the counter once and
/// plays the gain animation, if one is set; a loss or a reset shows the new score at once.
/// </summary>
public class CoinCounterUI : ScoreUI
{
    // tuned: long enough to see the coins count, short enough to settle before the next gate
    public float rollSeconds = 0.6f;
    public float popScale = 1.25f;
    public float popSeconds = 0.1f;

    private Action<float>? rollStep;
    private Tween? roll;
    private Tween? pop;
    private Vector3 restScale;
    private float shown;
    private bool hasShown;

    /// <summary>The score the counter shows at this moment, between the old and the new score while it rolls.</summary>
    public float Shown => shown;

    protected override void OnCreate()
    {
        // Left empty in the data, the text is the one on this object.
        text ??= GetComponent<UIText>();
        restScale = Transform.LocalScale;
        rollStep = Show;
        base.OnCreate();
    }

    protected override void ScoreMgr_OnScoreChanged(ScoreManager manager)
    {
        float target = manager.CurrentScore;
        roll?.Cancel();
        roll = null;
        if (!hasShown || !(target > shown) || rollSeconds <= 0f)
        {
            Show(target);
            return;
        }
        roll = Host.Tweens.Value(this, shown, target, rollSeconds, rollStep!).SetEase(Ease.SineOut);
        Pop();
        PlayGainedScoreAnimation();
    }

    private void Show(float value)
    {
        // The text changes only when the whole number does, so a roll writes each number once.
        bool sameText = hasShown && ScoreText.Rounded(value) == ScoreText.Rounded(shown);
        shown = value;
        hasShown = true;
        if (!sameText) ShowScore(value);
    }

    /// <summary>Swells the counter and lets it settle back; a pop already under way is left to finish.</summary>
    private void Pop()
    {
        if (pop is { IsRunning: true } || popSeconds <= 0f) return;
        pop = Host.Tweens.ScaleLocal(Transform, restScale * popScale, popSeconds).SetEase(Ease.SineOut).SetLoopPingPong(1);
    }

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        check.NonNegative(rollSeconds, nameof(rollSeconds));
        check.Positive(popScale, nameof(popScale));
        check.NonNegative(popSeconds, nameof(popSeconds));
    }
}
