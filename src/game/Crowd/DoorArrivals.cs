/// <summary>
/// Counts the peeps that reach the door zone from <see cref="Start"/> until <see cref="Stop"/>, for those
/// that report a run. Whoever starts it stops it, on destruction too: the door's event outlives scenes.
/// </summary>
public sealed class DoorArrivals
{
    private readonly Action onPeepReachZone;
    private bool counting;

    public DoorArrivals() => onPeepReachZone = () => Count++;

    /// <summary>The peeps that reached the door since the last start.</summary>
    public int Count { get; private set; }

    /// <summary>Counts from 0 again; listens to the door unless it already does.</summary>
    public void Start()
    {
        Count = 0;
        if (counting) return;
        counting = true;
        DoorZone.OnAnyPeepReachZone += onPeepReachZone;
    }

    /// <summary>Stops listening; the count stays as it was.</summary>
    public void Stop()
    {
        if (!counting) return;
        counting = false;
        DoorZone.OnAnyPeepReachZone -= onPeepReachZone;
    }
}
