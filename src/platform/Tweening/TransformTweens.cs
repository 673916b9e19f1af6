using System.Numerics;

namespace Tallowind.Platform.Tweening;

/// <summary>The pose value of a transform that a <see cref="TransformTween"/> drives.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalY, EulerAngles, LocalEulerAngles, LocalScale }

/// <summary>Moves, turns or scales a transform from its value when the tween begins to a target value.</summary>
internal sealed class TransformTween(TweenSystem system, Transform target, TransformChannel channel, Vector3 to, float duration)
    : Tween(system, target.SceneObject, duration)
{
    private Vector3 from;

    // The transform goes with its object and is written anyway: reading its flag spares a visit to the object.
    internal override bool TargetGone => target.destroyed;

    private protected override float Distance => channel == TransformChannel.LocalY ? MathF.Abs(to.Y - from.Y) : Vector3.Distance(from, to);

    private protected override void Begin()
    {
        from = channel switch
        {
            TransformChannel.Position => target.Position,
            TransformChannel.LocalPosition or TransformChannel.LocalY => target.LocalPosition,
            TransformChannel.EulerAngles => Signed(target.EulerAngles),
            TransformChannel.LocalEulerAngles => Signed(target.LocalEulerAngles),
            _ => target.LocalScale,
        };
    }

    private protected override void Apply(float p)
    {
        Vector3 v = Vector3.Lerp(from, to, p);
        switch (channel)
        {
            case TransformChannel.Position: target.Position = v; break;
            case TransformChannel.LocalPosition: target.LocalPosition = v; break;
            case TransformChannel.LocalY: target.LocalPosition = target.LocalPosition with { Y = v.Y }; break;
            case TransformChannel.EulerAngles: target.EulerAngles = v; break;
            case TransformChannel.LocalEulerAngles: target.LocalEulerAngles = v; break;
            default: target.LocalScale = v; break;
        }
    }

    // The current angles come back in 0..360; taken in -180..180 instead, a target of (0, -10, 0) from
    // rest turns 10 degrees, not 350, while a target of 720 still spins twice as asked.
    private static Vector3 Signed(Vector3 degrees) => new(Signed(degrees.X), Signed(degrees.Y), Signed(degrees.Z));

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}

/// <summary>Moves a transform to another transform's world position, following it if it moves meanwhile.</summary>
internal sealed class FollowTween(TweenSystem system, Transform target, Transform destination, float duration)
    : Tween(system, target.SceneObject, duration)
{
    private Vector3 from;

    private protected override float Distance => Vector3.Distance(from, destination.Position);

    internal override bool TargetGone => target.destroyed || destination.destroyed;

    private protected override void Begin() => from = target.Position;

    private protected override void Apply(float p) => target.Position = Vector3.Lerp(from, destination.Position, p);
}

/// <summary>Moves a transform along a spline through world points, at an even pace along the curve.</summary>
public sealed class SplineTween : Tween
{
    private readonly Transform target;
    private readonly Spline spline;
    private int sample;
    private bool orientToPath;

    internal SplineTween(TweenSystem system, Transform target, Spline spline, float duration)
        : base(system, target.SceneObject, duration)
    {
        this.target = target;
        this.spline = spline;
    }

    internal override bool TargetGone => target.destroyed;

    /// <summary>The length of the curve in world units.</summary>
    public float PathLength => spline.Length;

    /// <summary>Turns the object about the world z axis so that its x axis points the way it moves.</summary>
    public SplineTween SetOrientToPath2D(bool orient = true)
    {
        orientToPath = orient;
        return this;
    }

    private protected override float Distance => spline.Length;

    private protected override void Begin() { }

    private protected override void Apply(float p)
    {
        Vector3 position = spline.PositionAt(p * spline.Length, ref sample, out Vector3 tangent);
        target.Position = position;
        if (!orientToPath) return;
        if (IsGoingBack) tangent = -tangent;
        float length = MathF.Sqrt(tangent.X * tangent.X + tangent.Y * tangent.Y);
        if (length < 1e-6f) return;
        // A turn by angle a about z from the direction (cos a, sin a): the half-angle quaternion is
        // proportional to (0, 0, sin a, 1 + cos a), which saves the trigonometry. Facing -x it vanishes.
        float cos = tangent.X / length, sin = tangent.Y / length;
        target.Rotation = cos > -0.99999f ? new Quaternion(0, 0, sin, 1 + cos) : new Quaternion(0, 0, 1, 0);
    }
}
