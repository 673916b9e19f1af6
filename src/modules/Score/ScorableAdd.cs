using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>Adds points to the score when triggered.</summary>
public class ScorableAdd : Scorable
{
    public float scoreGain = 1f;

    public float ScoreGain => scoreGain;

    [Bindable]
    public override void Trigger() => ScoreMgr.AddScore(scoreGain);

    /// <summary>Adds <paramref name="points"/> instead of the configured gain.</summary>
    [Bindable]
    public void ManualTrigger(float points) => ScoreMgr.AddScore(points);
}
