using Tallowind.Platform;
using System.Numerics;
using Tallowind.Modules;
using Tallowind.Platform.Tweening;
using Tallowind.Platform.UI;

/// <summary>
/// The coins as a counter: the player's wallet plus the coins the level in play has scored and not yet put in
/// it. A gain rolls the number up, pops the counter once and plays the gain animation, if one is set; coins
/// spent roll it down; a score that falls or is reset shows the new total at once.
/// </summary>
public class CoinCounterUI : ScoreUI
{
    // tuned: long enough to see the coins count, short enough to settle before the next gate
    public float rollSeconds = 0.6f;
    public float popScale = 1.25f;
    public float popSeconds = 0.1f;

    private Action<float>? rollStep;
    private Action<int>? onCoinsChanged;
    private Tween? roll;
    private Tween? pop;
    private Vector3 restScale;
    private float shown;
    private bool hasShown;
    private float lastScore;
    private PlayerProfile? profile;
    private LevelRewards? rewards;
    private bool lookedForRewards;

    /// <summary>The number the counter shows at this moment, between the old and the new total while it rolls.</summary>
    public float Shown => shown;

    protected override void OnCreate()
    {
        // Left empty in the data, the text is the one on this object.
        text ??= GetComponent<UIText>();
        restScale = Transform.LocalScale;
        rollStep = Show;
        onCoinsChanged = Profile_OnCoinsChanged;
        base.OnCreate();
        profile = PlayerProfile.Current;
        profile.OnCoinsChanged += onCoinsChanged;
        if (profile.Coins > 0) Show(profile.Coins);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (profile is not null) profile.OnCoinsChanged -= onCoinsChanged;
    }

    protected override void ScoreMgr_OnScoreChanged(ScoreManager manager)
    {
        lastScore = manager.CurrentScore;
        MoveTo(Total(), spent: false);
    }

    private void Profile_OnCoinsChanged(int coins) => MoveTo(Total(), spent: true);

    /// <summary>The wallet and the level's coins not in it yet: in a scene without level rewards, the score as it stands.</summary>
    private float Total()
    {
        if (!lookedForRewards)
        {
            rewards = Host.FindFirst<LevelRewards>();
            lookedForRewards = true;
        }
        float unbanked = rewards.Exists() ? rewards.Unbanked : lastScore;
        return (profile?.Coins ?? 0) + unbanked;
    }

    private void MoveTo(float target, bool spent)
    {
        roll?.Cancel();
        roll = null;
        bool up = target > shown;
        if (!hasShown || rollSeconds <= 0f || target == shown || !(up || spent))
        {
            Show(target);
            return;
        }
        roll = Host.Tweens.Value(this, shown, target, rollSeconds, rollStep!).SetEase(Ease.SineOut);
        if (!up) return;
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
