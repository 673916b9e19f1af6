using Tallowind.Platform;
using Tallowind.Platform.Services;

/// <summary>
/// The zone before the door at the end of the track: every peep that enters it stops following and
/// walks to the door, and each arrival is announced class-wide (the rig gives up control, the playing
/// state knows the level is won once the crowd has gone through).
/// </summary>
public sealed class DoorZone : SceneComponent
{
    public Transform? doorLocation;
    public float speedReachEnd = 15f;

    /// <summary>Raised for every peep that enters a door zone.</summary>
    public static event Action OnAnyPeepReachZone
    {
        add => HostEvents.Running<DoorZone>("DoorZone.OnAnyPeepReachZone").Add(value);
        remove => HostEvents.Running<DoorZone>("DoorZone.OnAnyPeepReachZone").Remove(value);
    }

    /// <summary>Bound in the scene data to the zone's peep detector.</summary>
    [Bindable]
    public void PeepInZone(CrowdPeep peep)
    {
        if (doorLocation is not null) peep.GoTo(doorLocation.Position, speedReachEnd);
        HostEvents.Of<DoorZone>(Host).Raise();
    }

    protected override void Validate(SettingsCheck check)
    {
        check.Positive(speedReachEnd, nameof(speedReachEnd));
    }
}
