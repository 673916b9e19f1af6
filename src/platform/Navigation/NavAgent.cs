using System.Numerics;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// Walks its object over the baked surface to a destination: along the shortest path, turning to
/// face where it walks, keeping clear of other agents and of obstacles, never leaving the surface.
/// The host moves all agents together once per frame, after the frame step (see
/// <see cref="NavigationSystem"/>); the agent itself has no per-frame callback. The scene files set
/// the camelCase fields, which are private; code uses the properties, which check their value and
/// reach the running agent.
/// </summary>
public sealed class NavAgent : SceneComponent
{
    /// <summary>The most the agent walks, in metres per second.</summary>
    [SceneData] private float speed = 3.5f;
    /// <summary>How fast it gains or loses speed, in metres per second per second.</summary>
    [SceneData] private float acceleration = 8f;
    /// <summary>How fast it turns to face where it walks, in degrees per second.</summary>
    [SceneData] private float angularSpeed = 360f;
    /// <summary>The radius of its body, which other agents keep clear of.</summary>
    [SceneData] private float radius = 0.25f;
    /// <summary>It stops this close to its destination.</summary>
    [SceneData] private float stoppingDistance;
    /// <summary>Whether it steers clear of other agents; without, it walks through them (they still keep clear of it).</summary>
    [SceneData] private bool avoidance = true;

    // The running state lives in the navigation system's arrays; these only carry it over a disable.
    [NotCopied] internal int slot = -1;
    [NotCopied] internal Vector3 requestedDestination;
    [NotCopied] internal bool hasRequest;

    public float Speed
    {
        get => speed;
        set { CheckNonNegative(value, nameof(speed)); speed = value; Sync(); }
    }

    public float Acceleration
    {
        get => acceleration;
        set { CheckPositive(value, nameof(acceleration)); acceleration = value; Sync(); }
    }

    public float AngularSpeed
    {
        get => angularSpeed;
        set { CheckPositive(value, nameof(angularSpeed)); angularSpeed = value; Sync(); }
    }

    public float Radius
    {
        get => radius;
        set { CheckPositive(value, nameof(radius)); radius = value; Sync(); }
    }

    public float StoppingDistance
    {
        get => stoppingDistance;
        set { CheckNonNegative(value, nameof(stoppingDistance)); stoppingDistance = value; Sync(); }
    }

    public bool Avoidance
    {
        get => avoidance;
        set { avoidance = value; Sync(); }
    }

    /// <summary>
    /// Where the agent is going. Setting it is cheap: the path is searched in the next batched pass. A
    /// point off the surface is replaced by the nearest point on it, and a point that cannot be reached
    /// by the reachable point nearest to it; once the path is searched, this returns that point.
    /// </summary>
    public Vector3 Destination
    {
        get => slot >= 0 ? Host.Navigation.Agents.DestinationOf(slot) : requestedDestination;
        set => SetDestination(value);
    }

    /// <summary>True from setting a destination until <see cref="ResetPath"/>.</summary>
    public bool HasDestination => slot >= 0 ? Host.Navigation.Agents.HasDestination(slot) : hasRequest;

    /// <summary>The velocity the agent moved at in the last pass.</summary>
    public Vector3 Velocity => slot >= 0 ? Host.Navigation.Agents.VelocityOf(slot) : Vector3.Zero;

    /// <summary>The speed the agent moved at in the last pass.</summary>
    public float CurrentSpeed => Velocity.Length();

    /// <summary>True while the agent stands at its destination, or as near to it as the crowd around it lets it come.</summary>
    public bool HasArrived => slot >= 0 && Host.Navigation.Agents.HasArrived(slot);

    /// <summary>True while the agent stands on the baked surface; false when there is none or it was placed too far from it.</summary>
    public bool IsOnSurface => slot >= 0 && Host.Navigation.Agents.IsOnSurface(slot);

    public void SetDestination(Vector3 destination)
    {
        CheckFinite(destination, "destination");
        requestedDestination = destination;
        hasRequest = true;
        if (slot >= 0) Host.Navigation.Agents.SetDestination(slot, destination);
    }

    /// <summary>Drops the destination: the agent slows to a stop where it is.</summary>
    public void ResetPath()
    {
        hasRequest = false;
        if (slot >= 0) Host.Navigation.Agents.ResetPath(slot);
    }

    /// <summary>Puts the agent at <paramref name="position"/> (the nearest point of the surface within 2 m), keeping its destination.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        if (slot >= 0) Host.Navigation.Agents.Place(slot);
    }

    protected internal override void Validate(SettingsCheck check)
    {
        check.NonNegative(speed, nameof(speed));
        check.Positive(acceleration, nameof(acceleration));
        check.Positive(angularSpeed, nameof(angularSpeed));
        check.Positive(radius, nameof(radius));
        check.NonNegative(stoppingDistance, nameof(stoppingDistance));
    }

    protected override void OnEnable() => Host.Navigation.Agents.Add(this);

    protected override void OnDisable() => Host.Navigation.Agents.Remove(this);

    private void Sync()
    {
        if (slot >= 0) Host.Navigation.Agents.ReadSettings(slot);
    }
}
