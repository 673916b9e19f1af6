using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Services;

/// <summary>
/// A coin on the track: the first peep to run through it (its <see cref="Pickable"/>) adds it to the level's
/// coins through its <see cref="Scorable"/>, and it goes; peeps touching it in the same frame add nothing more.
/// </summary>
public sealed class CoinPickup : SceneComponent
{
    public Pickable? pickable;
    public Scorable? scorable;

    [NotCopied] private bool collected;
    [NotCopied] private readonly Action<Pickable, SceneObject> onPicked;

    public CoinPickup() => onPicked = Pickable_OnPicked;

    /// <summary>Raised when any coin is collected, while it still answers (its place).</summary>
    public static event Action<CoinPickup>? OnAnyCollect
    {
        add => HostEvents.Running<CoinPickup, CoinPickup>("CoinPickup.OnAnyCollect").Add(value);
        remove => HostEvents.Running<CoinPickup, CoinPickup>("CoinPickup.OnAnyCollect").Remove(value);
    }

    public bool Collected => collected;

    protected override void OnCreate()
    {
        if (pickable is not null) pickable.onPicked += onPicked;
    }

    protected override void OnDestroyed()
    {
        if (pickable is not null) pickable.onPicked -= onPicked;
    }

    private void Pickable_OnPicked(Pickable item, SceneObject pickedBy)
    {
        if (collected) return;
        collected = true;
        scorable?.Trigger();
        HostEvents.Of<CoinPickup, CoinPickup>(Host).Raise(this);
        SceneObject.Destroy();
    }
}
