using Tallowind.Framework;
using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>
/// The scene's score: one number that points are added to or that is multiplied, directly or through the
/// registered <see cref="Scorable"/>s. Every real change is announced; a <see cref="Resetable"/> on the
/// manager's own object puts the score back to 0. It starts at -1, which marks it as not yet set.
/// </summary>
public class ScoreManager : AutoRegisterManager<Scorable>
{
    private float currentScore = -1f;

    /// <summary>Raised after every real change of the score, before the added or multiplied event.</summary>
    public event Action<ScoreManager>? onScoreChanged;

    public event Action<ScoreManager, float>? onScoreAdded;

    public event Action<ScoreManager, float>? onScoreMultiplied;

    /// <summary>Setting a value approximately equal to the current one changes nothing and announces nothing.</summary>
    public float CurrentScore
    {
        get => currentScore;
        set
        {
            if (ApproximatelyEqual(currentScore, value)) return;
            currentScore = value;
            onScoreChanged?.Invoke(this);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Resetable? resetable = GetComponent<Resetable>();
        if (resetable is not null) resetable.onReset += OnReset;
    }

    /// <summary>Adds <paramref name="scoreGain"/>; a gain of (approximately) 0 does nothing at all.</summary>
    [Bindable]
    public void AddScore(float scoreGain)
    {
        if (ApproximatelyEqual(scoreGain, 0f)) return;
        CurrentScore = currentScore + scoreGain;
        onScoreAdded?.Invoke(this, scoreGain);
    }

    /// <summary>Multiplies the score; the multiplied event is raised for every factor, 1 included.</summary>
    [Bindable]
    public void MultiplyScore(float scoreMultiplier)
    {
        CurrentScore = currentScore * scoreMultiplier;
        onScoreMultiplied?.Invoke(this, scoreMultiplier);
    }

    public virtual void OnReset(Resetable resetable) => CurrentScore = 0f;

    /// <summary>Equal within a millionth of the larger magnitude, or within a few of the smallest floats near 0.</summary>
    public static bool ApproximatelyEqual(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
