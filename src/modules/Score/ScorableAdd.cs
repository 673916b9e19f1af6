using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>Adds points to the score when triggered.</summary>
public class ScorableAdd : Scorable
{
    /// <summary>The largest gain either way.</summary>
    public const float MAX_GAIN = 1_000_000f;

    public float scoreGain = 1f;

    public float ScoreGain => scoreGain;

    [Bindable]
    public override void Trigger() => ScoreMgr.AddScore(scoreGain);

    /// <summary>Adds <paramref name="points"/> instead of the configured gain.</summary>
    [Bindable]
    public void ManualTrigger(float points) => ScoreMgr.AddScore(points);

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        // The score is a float shown as a whole number: a bounded gain keeps thousands of gains exact and finite.
        check.Within(scoreGain, -MAX_GAIN, MAX_GAIN, nameof(scoreGain));
    }
}
