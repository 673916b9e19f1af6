using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tallowind.Platform.Physics;

/// <summary>
/// A collision volume on its object, following the object's world pose. Without a rigid body on the
/// object or above it the collider is static (it may still be moved through its transform); below a
/// rigid body it is part of that body. A trigger reports overlaps and gets no collision response.
/// The scene files set the camelCase fields; at run time prefer the properties, which check their value.
/// </summary>
public abstract class Collider : SceneComponent
{
    public bool isTrigger;
    public Vector3 center;

    // Bridge state, kept by the physics world.
    [NotCopied] internal ColliderShape? shape;
    [NotCopied] internal bool registered, queued, shapeDirty, leftOut;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { CheckFinite(value, nameof(center)); center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider is part of: the nearest enabled one on its object or above it; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            // From the hierarchy rather than the engine, so the answer holds before the next physics update too.
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                List<SceneComponent> components = t.SceneObject.components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is RigidBody { registered: true } body) return body;
            }
            return null;
        }
    }

    /// <summary>The world-space box that holds the volume at the object's current pose.</summary>
    public Bounds Bounds => ComputeBounds(Transform.LocalToWorldMatrix, Transform.LossyScale);

    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    protected sealed override void OnEnable() => Host.Physics.Register(this);

    protected sealed override void OnDisable() => Host.Physics.Unregister(this);

    /// <summary>The smallest and largest extent a volume may have in the world, after its object's scale: the engine
    /// cannot give a smaller body an inertia, nor keep a larger one in its tree.</summary>
    public const float MinWorldExtent = 1e-3f, MaxWorldExtent = 1e5f;

    protected internal override void Validate(SettingsCheck check)
    {
        check.Finite(center, nameof(center));
        CheckVolume(check);
        if (check.IncludesPose && check.Passed) CheckWorldExtent(check, Transform.LossyScale);
    }

    /// <summary>The checks of the class's own size fields.</summary>
    protected abstract void CheckVolume(SettingsCheck check);

    /// <summary>The volume's full extent along its own axes, after <paramref name="scale"/>.</summary>
    internal abstract Vector3 WorldExtent(Vector3 scale);

    /// <summary>The field that sets the volume's size, for messages about its extent in the world.</summary>
    protected abstract string SizeField { get; }

    internal bool FitsTheWorld(Vector3 scale)
    {
        Vector3 e = WorldExtent(scale);
        return Fits(e.X) && Fits(e.Y) && Fits(e.Z);
        static bool Fits(float v) => v >= MinWorldExtent && v <= MaxWorldExtent;
    }

    /// <summary>The volume's extent after its object's scale lies within what the engine can simulate.</summary>
    internal void CheckWorldExtent(SettingsCheck check, Vector3 scale)
    {
        if (!FitsTheWorld(scale)) check.Fail(SizeField,
            $"a volume from {SettingRules.Show(MinWorldExtent)} to {SettingRules.Show(MaxWorldExtent)} across on every axis once scaled",
            $"{SettingRules.Show(WorldExtent(scale))} under the object's scale {SettingRules.Show(scale)}");
    }

    /// <summary>The engine shape, scaled, in the object's local frame (centre offset not applied).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>The turn from the engine shape's own axes to the object's, for shapes with a preferred axis.</summary>
    internal virtual JMatrix AxisTurn => JMatrix.Identity;

    internal abstract Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale);

    protected void ShapeChanged()
    {
        if (registered) Host.Physics.MarkShapeChanged(this);
    }

    /// <summary>The world box of the local box centre ± half, under the object's matrix.</summary>
    protected static Bounds TransformBox(Vector3 localCenter, Vector3 half, Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(localCenter, m);
        // Each world extent is the sum of the absolute projections of the local axes.
        Vector3 e = new(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(c - e, c + e);
    }
}
