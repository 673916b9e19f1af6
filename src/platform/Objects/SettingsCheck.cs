using System.Globalization;
using System.Numerics;

namespace Tallowind.Platform;

/// <summary>
/// The faults of one component's settings, as its <see cref="SceneComponent.Validate"/> lists them. The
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
