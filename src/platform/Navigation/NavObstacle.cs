using System.Numerics;

namespace Tallowind.Platform.Navigation;

public enum NavObstacleShape { Box, Capsule }

/// <summary>
/// A volume that, while enabled, cuts its footprint (grown by the agents' clearance) out of the baked
/// surface, so paths lead around it and agents stop in front of it; disabled, it gives the footprint
/// back. Either takes effect at once, without a new bake. An obstacle that moves is cut out again at
/// its new place, in the next batched pass. A capsule stands along the object's up axis. Scene files set
/// the private camelCase fields; code uses the properties, which check their value.
/// </summary>
public sealed class NavObstacle : SceneComponent
{
    [SceneData] private NavObstacleShape shape = NavObstacleShape.Box;
    /// <summary>The centre of the volume in the object's local space.</summary>
    [SceneData] private Vector3 center;
    /// <summary>The full lengths of the box along the object's axes.</summary>
    [SceneData] private Vector3 size = Vector3.One;
    [SceneData] private float radius = 0.5f;
    /// <summary>The whole height of the capsule, caps included.</summary>
    [SceneData] private float height = 2f;

    // Kept by the navigation system: the cells this obstacle cut out, and the pose it cut them at.
    [NotCopied] internal readonly List<int> carvedCells = new();
    [NotCopied] internal bool carved;
    [NotCopied] internal int carvedVersion = -1;
    [NotCopied] internal Vector3 carvedPosition;
    [NotCopied] internal Quaternion carvedRotation;

    public NavObstacleShape Shape
    {
        get => shape;
        set { CheckShape(value); shape = value; Changed(); }
    }

    public Vector3 Center
    {
        get => center;
        set { CheckFinite(value, nameof(center)); center = value; Changed(); }
    }

    public Vector3 Size
    {
        get => size;
        set { CheckPositiveOnEveryAxis(value, nameof(size)); size = value; Changed(); }
    }

    public float Radius
    {
        get => radius;
        set { CheckPositive(value, nameof(radius)); radius = value; Changed(); }
    }

    public float Height
    {
        get => height;
        set { CheckPositive(value, nameof(height)); height = value; Changed(); }
    }

    /// <summary>The volume in world space at the object's current pose.</summary>
    internal NavShape WorldShape()
    {
        Transform t = Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        Vector3 c = t.TransformPoint(center);
        if (shape == NavObstacleShape.Box) return NavShape.Box(c, t.Rotation, size * scale, SceneObject.Layer);
        float r = radius * MathF.Max(scale.X, scale.Z);
        return NavShape.Capsule(c, t.Rotation, r, height * scale.Y, SceneObject.Layer);
    }

    protected internal override void Validate(SettingsCheck check)
    {
        if (!IsShape(shape)) check.Fail(nameof(shape), "Box or Capsule", ((int)shape).ToString(System.Globalization.CultureInfo.InvariantCulture));
        check.Finite(center, nameof(center));
        check.PositiveOnEveryAxis(size, nameof(size));
        check.Positive(radius, nameof(radius));
        check.Positive(height, nameof(height));
    }

    protected override void OnEnable() => Host.Navigation.AddObstacle(this);

    protected override void OnDisable() => Host.Navigation.RemoveObstacle(this);

    private void Changed()
    {
        if (carved) Host.Navigation.RecarveObstacle(this);
    }

    private static bool IsShape(NavObstacleShape value) => (uint)value <= 1;

    private void CheckShape(NavObstacleShape value)
    {
        if (!IsShape(value)) throw Invalid(nameof(shape), "Box or Capsule", ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
