using System.Numerics;

namespace Tallowind.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>A continuous acceleration, applied over the next physics step whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts its object under the physics: the colliders on the object and below it (down to another
/// rigid body) make up one body. A dynamic body is moved by the simulation, which writes its pose back
/// to the transform after every step. A kinematic body is moved by its transform (the physics drives it
/// there by velocity, so it pushes dynamic bodies on the way) or by <see cref="Velocity"/>.
/// </summary>
public sealed class RigidBody : SceneComponent
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>Linear drag per second: the velocity shrinks by 1/(1 + drag·dt) every step.</summary>
    public float drag;
    public float angularDrag = 0.05f;

    [NotCopied] internal BodyEntry? entry;
    [NotCopied] internal bool registered, queued;
    // Forces wait here until the next step; velocities set while the body is out of the world wait too.
    [NotCopied] internal Vector3 pendingForce, pendingTorque;
    [NotCopied] internal Vector3 pendingVelocity, pendingAngularVelocity;
    [NotCopied] internal bool settingsChanged = true;

    /// <summary>The lightest and heaviest body: beyond them the engine's inertia loses its precision and the body spins into numbers that are not numbers.</summary>
    public const float MinMass = 1e-6f, MaxMass = 1e9f;
    private const string MassRule = "a mass from 0.000001 to 1000000000";
    private static bool IsMass(float v) => v >= MinMass && v <= MaxMass;

    public float Mass
    {
        get => mass;
        set
        {
            if (!IsMass(value)) throw Invalid(nameof(mass), MassRule, SettingRules.Show(value));
            mass = value;
            settingsChanged = true;
        }
    }

    public bool UseGravity { get => useGravity; set { useGravity = value; settingsChanged = true; } }

    public bool IsKinematic { get => isKinematic; set { if (isKinematic == value) return; isKinematic = value; settingsChanged = true; } }

    public float Drag { get => drag; set { CheckNonNegative(value, nameof(drag)); drag = value; settingsChanged = true; } }

    public float AngularDrag { get => angularDrag; set { CheckNonNegative(value, nameof(angularDrag)); angularDrag = value; settingsChanged = true; } }

    /// <summary>Velocity in units per second. Setting it on a kinematic body moves the body by velocity until its transform is moved again.</summary>
    public Vector3 Velocity
    {
        get => entry is null ? pendingVelocity : entry.Velocity;
        set
        {
            CheckFinite(value, "velocity");
            if (entry is null) pendingVelocity = value;
            else entry.SetVelocity(value);
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => entry is null ? pendingAngularVelocity : entry.AngularVelocity;
        set
        {
            CheckFinite(value, "angular velocity");
            if (entry is null) pendingAngularVelocity = value;
            else entry.SetAngularVelocity(value);
        }
    }

    /// <summary>True while the body sleeps: it has come to rest and the simulation skips it until something wakes it.</summary>
    public bool IsSleeping => entry is not null && !entry.Body.IsActive && !entry.Parked;

    public void WakeUp() => entry?.SetActivation(true);

    public void Sleep() => entry?.SetActivation(false);

    /// <summary>Adds a force at the centre of mass; see <see cref="ForceMode"/>. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, "force");
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * mass; break;
            case ForceMode.Impulse: AddVelocity(force / mass); break;
            case ForceMode.VelocityChange: AddVelocity(force); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), $"'{DisplayName}': unknown force mode {(int)mode}.");
        }
    }

    /// <summary>Adds a torque (newton metres, about world axes), applied over the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        CheckFinite(torque, "torque");
        pendingTorque += torque;
    }

    /// <summary>
    /// A continuous push away from <paramref name="center"/> for the next physics step, with no upward
    /// modifier. It falls off linearly from <paramref name="force"/> at the centre to 0 at
    /// <paramref name="radius"/>, measured to the nearest point of the body's collider bounds; a body
    /// farther away is not pushed. A radius of 0 pushes with the full force at any distance.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || radius < 0f)
            throw new ArgumentException($"'{DisplayName}': explosion force {force} and radius {radius} must be finite, and the radius not negative.");
        CheckFinite(center, "explosion centre");
        Vector3 bodyCenter = Transform.Position;
        float distance = Vector3.Distance(center, ClosestPointOnBounds(center) ?? bodyCenter);
        if (radius > 0f && distance > radius) return;
        Vector3 away = bodyCenter - center;
        float length = away.Length();
        Vector3 direction = length > 1e-5f ? away / length : Vector3.UnitY;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        pendingForce += direction * (force * falloff);
    }

    /// <summary>The nearest point of the body's collider bounds; before the body has joined the world, of the colliders on its object.</summary>
    private Vector3? ClosestPointOnBounds(Vector3 point)
    {
        if (entry is not null) return entry.ClosestPointOnBounds(point);
        Vector3? best = null;
        // By index: an explosion reaches a freshly shown piece on this path, and an enumerator of the list would be boxed.
        IReadOnlyList<SceneComponent> components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { Enabled: true } collider) continue;
            Vector3 p = collider.ClosestPointOnBounds(point);
            if (best is null || Vector3.DistanceSquared(p, point) < Vector3.DistanceSquared(best.Value, point)) best = p;
        }
        return best;
    }

    protected override void OnEnable() => Host.Physics.Register(this);

    protected override void OnDisable() => Host.Physics.Unregister(this);

    protected internal override void Validate(SettingsCheck check)
    {
        if (!IsMass(mass)) check.Fail(nameof(mass), MassRule, SettingRules.Show(mass));
        check.NonNegative(drag, nameof(drag));
        check.NonNegative(angularDrag, nameof(angularDrag));
    }

    private void AddVelocity(Vector3 change)
    {
        if (entry is null) pendingVelocity += change;
        else entry.AddVelocity(change);
    }
}
