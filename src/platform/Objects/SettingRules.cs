using System.Globalization;
using System.Numerics;

namespace Tallowind.Platform;

/// <summary>The rules settings are held to, and how they read in messages; one copy for the guards and the checks.</summary>
public static class SettingRules
{
    public const string FiniteNumber = "a finite number";
    public const string FiniteNumbers = "finite numbers";
    public const string PositiveNumber = "a positive number";
    public const string NonNegativeNumber = "a number of 0 or more";
    public const string PositiveAxes = "a size above 0 on every axis";

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Finite and not zero, so that it can be normalised into a rotation.</summary>
    public static bool IsRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() >= 1e-12f;

    public static bool IsPositive(float v) => v > 0f && float.IsFinite(v);

    public static bool IsNonNegative(float v) => v >= 0f && float.IsFinite(v);

    public static bool IsPositiveOnEveryAxis(Vector3 v) => IsPositive(v.X) && IsPositive(v.Y) && IsPositive(v.Z);

    public static string Range(float min, float max) => $"a number from {Show(min)} to {Show(max)}";

    public static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Show(Vector2 v) => $"[{Show(v.X)}, {Show(v.Y)}]";

    public static string Show(Vector3 v) => $"[{Show(v.X)}, {Show(v.Y)}, {Show(v.Z)}]";
}
