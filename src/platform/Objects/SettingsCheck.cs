using System.Globalization;
using System.Numerics;

namespace Tallowind.Platform;

/// <summary>
/// The faults of one component's settings, as its <see cref="SceneComponent.CheckSettings"/> lists them. The
/// loader asks every component it builds and places each fault in the file; enabling asks again and leaves a
/// component with faults out. The setters hold a single value to the same rules, through <see cref="HostObject"/>'s guards.
/// </summary>
public sealed class SettingsCheck
{
    private readonly List<SettingFault> faults = new();

    /// <summary>
    /// True when the check also covers values that follow from the object's pose, such as a collider's size after
    /// its object's scale. The loader asks for them; at run time the system that uses such a value copes with it.
    /// </summary>
    public bool IncludesPose { get; init; }

    public IReadOnlyList<SettingFault> Faults => faults;

    public bool Passed => faults.Count == 0;

    internal void Clear() => faults.Clear();

    /// <summary>Records a fault of <paramref name="field"/>. Call it only on a fault: enabling checks every time, and a passing check makes no text.</summary>
    public void Fail(string field, string expected, string found) => faults.Add(new SettingFault(field, $"expected {expected}, found {found}"));

    public void Finite(float value, string field)
    {
        if (!float.IsFinite(value)) Fail(field, SettingRules.FiniteNumber, SettingRules.Show(value));
    }

    public void Finite(Vector3 value, string field)
    {
        if (!SettingRules.IsFinite(value)) Fail(field, SettingRules.FiniteNumbers, SettingRules.Show(value));
    }

    public void Positive(float value, string field)
    {
        if (!SettingRules.IsPositive(value)) Fail(field, SettingRules.PositiveNumber, SettingRules.Show(value));
    }

    public void NonNegative(float value, string field)
    {
        if (!SettingRules.IsNonNegative(value)) Fail(field, SettingRules.NonNegativeNumber, SettingRules.Show(value));
    }

    public void PositiveOnEveryAxis(Vector3 value, string field)
    {
        if (!SettingRules.IsPositiveOnEveryAxis(value)) Fail(field, SettingRules.PositiveAxes, SettingRules.Show(value));
    }

    public void Within(float value, float min, float max, string field)
    {
        if (!(value >= min && value <= max)) Fail(field, SettingRules.Range(min, max), SettingRules.Show(value));
    }

    public void Within(int value, int min, int max, string field)
    {
        if (value < min || value > max) Fail(field, $"a whole number from {min} to {max}", value.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>One setting that breaks its rule: the field and "expected …, found …".</summary>
public readonly record struct SettingFault(string Field, string Message)
{
    public override string ToString() => $"{Field}: {Message}";
}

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
