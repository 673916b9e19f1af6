using Tallowind.Modules;
using Tallowind.Platform;

/// <summary>A prop that bursts into pieces (a <see cref="Destructible"/>): each burst is announced class-wide, for its effect.</summary>
public sealed class CrateStack : SceneComponent
{
    public Destructible? destructible;

    [NotCopied] private readonly Action onExplode;

    // Class-wide per thread, like the shared random generator: test hosts run side by side on theirs.
    [ThreadStatic] private static Action<CrateStack>? onAnyBurst;

    public CrateStack() => onExplode = Destructible_OnExplode;

    /// <summary>Raised when any stack bursts, while it still answers (its place).</summary>
    public static event Action<CrateStack>? OnAnyBurst
    {
        add => onAnyBurst += value;
        remove => onAnyBurst -= value;
    }

    protected override void OnCreate()
    {
        if (destructible is not null) destructible.onExplode += onExplode;
    }

    protected override void OnDestroyed()
    {
        if (destructible is not null) destructible.onExplode -= onExplode;
    }

    private void Destructible_OnExplode() => onAnyBurst?.Invoke(this);
}
