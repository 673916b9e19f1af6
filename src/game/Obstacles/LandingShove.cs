using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

/// <summary>
/// The blast of a landing weight: the peeps just beside its danger area (those inside are crushed) are thrown
/// across the track, away from the weight, hard enough to clear the nearer edge, so a crowd squeezed against a
/// weight loses its outer peeps over the side.
/// </summary>
public sealed class LandingShove : SceneComponent
{
    /// <summary>How far beyond the danger area, in metres, the blast reaches.</summary>
    public float reach = 1f;
    /// <summary>The throw across the track and upwards, in metres per second.</summary>
    public float throwSpeed = 7f;
    public float liftSpeed = 4f;

    [NotCopied] private readonly Action<FallingObject> onLanding;

    public LandingShove() => onLanding = FallingObject_OnAnyLanding;

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(reach, nameof(reach));
        check.Finite(throwSpeed, nameof(throwSpeed));
        check.Finite(liftSpeed, nameof(liftSpeed));
    }

    protected override void OnEnable() => FallingObject.OnAnyLanding += onLanding;

    protected override void OnDisable() => FallingObject.OnAnyLanding -= onLanding;

    private void FallingObject_OnAnyLanding(FallingObject weight)
    {
        if (weight.hint is null || !weight.hint.SceneObject.TryGetComponent(out Collider? area)) return;
        Bounds danger = area.Bounds;
        var blast = new Bounds(danger.Min - new Vector3(reach, 0f, reach), danger.Max + new Vector3(reach, 0f, reach));
        Vector3 center = danger.Center;
        // Across the track: the weight turns with its tile.
        Vector3 across = Vector3.Transform(Vector3.UnitX, weight.Transform.Rotation);
        IReadOnlyList<CrowdPeep> crowd = CrowdPeep.CrowdPeeps;
        for (int i = 0; i < crowd.Count; i++)
        {
            CrowdPeep peep = crowd[i];
            Vector3 p = peep.Transform.Position;
            if (!blast.Contains(p) || danger.Contains(p)) continue;
            float side = Vector3.Dot(p - center, across) >= 0f ? 1f : -1f;
            PeepKnockOff.Knock(peep, across * (side * throwSpeed) + new Vector3(0f, liftSpeed, 0f));
        }
    }
}
