using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Services;

/// <summary>A prop that bursts into pieces (a <see cref="Destructible"/>): each burst is announced class-wide, for its effect.</summary>
public sealed class CrateStack : SceneComponent
{
    public Destructible? destructible;

    [NotCopied] private readonly Action onExplode;

    public CrateStack() => onExplode = Destructible_OnExplode;

    /// <summary>Raised when any stack bursts, while it still answers (its place).</summary>
    public static event Action<CrateStack>? OnAnyBurst
    {
        add => HostEvents.Running<CrateStack, CrateStack>("CrateStack.OnAnyBurst").Add(value);
        remove => HostEvents.Running<CrateStack, CrateStack>("CrateStack.OnAnyBurst").Remove(value);
    }

    protected override void OnCreate()
    {
        if (destructible is not null) destructible.onExplode += onExplode;
    }

    protected override void OnDestroyed()
    {
        if (destructible is not null) destructible.onExplode -= onExplode;
    }

    private void Destructible_OnExplode() => HostEvents.Of<CrateStack, CrateStack>(Host).Raise(this);
}
