using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Particles;
using Tallowind.Platform.Physics;

namespace Tallowind.Modules;

/// <summary>
/// An object with two looks: whole, and broken into loose pieces with rigid bodies. A hard enough contact, or a
/// fast enough <see cref="Destructor"/> passing through, on the <see cref="breakPhysicsEvent"/> relay breaks it:
/// the broken look replaces the whole one, an explosion pushes the pieces apart, the effect plays where the object
/// stands, and <see cref="onExplode"/> is raised. A reset puts every piece back, clears the effect and shows the
/// starting look again.
/// </summary>
public class Destructible : Resetable
{
    public SceneObject? notBrokenObject;
    /// <summary>The broken look: every rigid body under it is a piece.</summary>
    public SceneObject? brokenObject;
    /// <summary>The layers of the objects that can break this one; none by default, so only <see cref="Explode(Vector3, float, float)"/> does.</summary>
    public LayerMask breakMask = LayerMask.Nothing;
    public PhysicsEvents? breakPhysicsEvent;
    /// <summary>The smallest contact impulse, or destructor speed, that breaks the object.</summary>
    public float minimumImpactToBreak = 3f;
    public float explosionRadius = 1f;
    public float explosionStrengthMultiplier = 1f;
    /// <summary>On a contact break, push with <see cref="explosionStrengthMultiplier"/> itself rather than scaling the impulse.</summary>
    public bool useFixedExplosionStrength;
    public bool isBrokenOnStart;
    /// <summary>The effect played at each break; it is detached when the object is created and no longer follows it.</summary>
    public SceneObject? explosionParticleSystem;

    public event Action? onExplode;

    [NotCopied] private bool isBroken;
    [NotCopied] private readonly List<ParticleEffect> particleSystemInstances = new();
    // Every piece with its starting pose, relative to its parent; a list, so an explosion walks it without allocating.
    [NotCopied] private readonly List<PiecePose> rigidbodies = new();

    /// <summary>The current look. Setting a new value shows that look and hides the other; setting the current one changes nothing.</summary>
    public bool IsBroken
    {
        get => isBroken;
        set
        {
            if (isBroken == value) return;
            isBroken = value;
            ShowLook(value);
        }
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(minimumImpactToBreak, nameof(minimumImpactToBreak));
        check.NonNegative(explosionRadius, nameof(explosionRadius));
        check.NonNegative(explosionStrengthMultiplier, nameof(explosionStrengthMultiplier));
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (brokenObject is not null)
            foreach (RigidBody piece in brokenObject.GetComponentsInChildren<RigidBody>(includeInactive: true))
                rigidbodies.Add(new PiecePose(piece, piece.Transform.LocalPosition, piece.Transform.LocalRotation));
        if (breakPhysicsEvent is not null)
        {
            breakPhysicsEvent.onCollisionEnter += BreakPhysicsEvent_OnCollisionEnter;
            breakPhysicsEvent.onTriggerEnter += BreakPhysicsEvent_OnTriggerEnter;
        }
        else Host.Log.Warning("BreakPhysicsEvent is missing in " + Name + ", the object won't break.", this);
        if (explosionParticleSystem is not null)
        {
            explosionParticleSystem.GetComponentsInChildren(includeInactive: false, particleSystemInstances);
            explosionParticleSystem.Transform.SetParent(null, true);
        }
        isBroken = isBrokenOnStart;
        ShowLook(isBrokenOnStart);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (breakPhysicsEvent is not null)
        {
            breakPhysicsEvent.onCollisionEnter -= BreakPhysicsEvent_OnCollisionEnter;
            breakPhysicsEvent.onTriggerEnter -= BreakPhysicsEvent_OnTriggerEnter;
        }
        // Detached on creation, it would outlive the object.
        if (explosionParticleSystem is not null) Host.Destroy(explosionParticleSystem);
    }

    /// <summary>Breaks the object with an explosion at <paramref name="explosionCenter"/>; it acts again on an object already broken.</summary>
    public void Explode(Vector3 explosionCenter, float explosionRadius, float explosionStrength)
    {
        IsBroken = true;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            // A piece that fell where it was destroyed (a dead zone) is gone for good.
            RigidBody piece = rigidbodies[i].Body;
            if (piece.Exists()) piece.AddExplosionForce(explosionStrength, explosionCenter, explosionRadius);
        }
        PlayParticles();
        onExplode?.Invoke();
    }

    /// <summary>Breaks the object from a contact: at the contact's centre, as strong as its impulse (or the fixed strength).</summary>
    public void Explode(Collision collision)
    {
        Vector3 center = ComputeAverageContactPoint(collision);
        float strength = useFixedExplosionStrength ? explosionStrengthMultiplier : collision.Impulse.Length() * explosionStrengthMultiplier;
        Explode(center, explosionRadius, strength);
    }

    /// <summary>
    /// The mean of the contact's points (it keeps at most four). A contact that reports none is centred where the
    /// other collider's bounds come nearest to the middle of this side's collider: where the hit landed.
    /// </summary>
    public static Vector3 ComputeAverageContactPoint(Collision collision)
    {
        Span<ContactPoint> points = stackalloc ContactPoint[Collision.MaxContacts];
        int n = collision.GetContacts(points);
        if (n == 0) return collision.Collider.ClosestPointOnBounds(collision.ThisCollider.Bounds.Center);
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < n; i++) sum += points[i].Point;
        return sum / n;
    }

    public override void OnReset()
    {
        // Listeners see the object before it is restored.
        base.OnReset();
        ResetParticles();
        foreach (PiecePose piece in rigidbodies)
        {
            RigidBody body = piece.Body;
            if (!body.Exists()) continue;
            // The spin goes too: a piece put back still turning would leave its pose at once.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Transform.LocalPosition = piece.LocalPosition;
            body.Transform.LocalRotation = piece.LocalRotation;
        }
        IsBroken = isBrokenOnStart;
    }

    private void BreakPhysicsEvent_OnCollisionEnter(Collision collision)
    {
        if (isBroken || !breakMask.ContainsLayer(collision.SceneObject.Layer)) return;
        if (collision.Impulse.LengthSquared() >= minimumImpactToBreak * minimumImpactToBreak) Explode(collision);
    }

    private void BreakPhysicsEvent_OnTriggerEnter(Collider collider)
    {
        if (isBroken || !breakMask.ContainsLayer(collider.SceneObject.Layer)) return;
        if (!collider.SceneObject.TryGetComponent(out Destructor? destructor) || destructor.getVelocity is null) return;
        float speed = destructor.getVelocity();
        if (speed < minimumImpactToBreak) return;
        // The trigger path scales the destructor's speed whatever useFixedExplosionStrength says.
        Explode(collider.ClosestPointOnBounds(Transform.Position), explosionRadius, speed * explosionStrengthMultiplier);
    }

    private void ShowLook(bool broken)
    {
        brokenObject?.SetActive(broken);
        notBrokenObject?.SetActive(!broken);
    }

    private void PlayParticles()
    {
        if (explosionParticleSystem is null) return;
        explosionParticleSystem.Transform.Position = Transform.Position;
        foreach (ParticleEffect effect in particleSystemInstances) effect.Play(withChildren: false);
    }

    private void ResetParticles()
    {
        foreach (ParticleEffect effect in particleSystemInstances) effect.Stop(withChildren: true, clear: true);
    }

    private readonly record struct PiecePose(RigidBody Body, Vector3 LocalPosition, Quaternion LocalRotation);
}
