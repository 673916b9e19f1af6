/*
 * Copies vectors and quaternions component by component in either direction, with no change of
 * axes, sign or scale.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Tallowind.Platform.Physics;

/// <summary>Between the host's System.Numerics values and the engine's.</summary>
internal static class Convert
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// W is passed last, and nothing is normalised: a non-unit quaternion stays non-unit.
    /// </summary>
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
