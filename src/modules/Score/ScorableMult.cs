using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>Multiplies the score when triggered.</summary>
public class ScorableMult : Scorable
{
    /// <summary>The largest factor.</summary>
    public const float MAX_MULTIPLIER = 1_000f;

    public float scoreMultiplier = 1f;

    public float ScoreMultiplier => scoreMultiplier;

    [Bindable]
    public override void Trigger() => ScoreMgr.MultiplyScore(scoreMultiplier);

    /// <summary>Multiplies by <paramref name="multiplier"/> instead of the configured factor.</summary>
    [Bindable]
    public void ManualTrigger(float multiplier) => ScoreMgr.MultiplyScore(multiplier);

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        check.Within(scoreMultiplier, 0f, MAX_MULTIPLIER, nameof(scoreMultiplier));
    }
}
