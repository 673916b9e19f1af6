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

    /// <summary>
    /// True when the check also covers what a file must wire up: references that must be set and lists that must hold
    /// something. The loader asks for it; a component built in code is wired after it is enabled, so enabling leaves it out.
    /// </summary>
    public bool IncludesWiring { get; init; }

    /// <summary>How many scenes the project's scenes table holds, when the check knows the table; null otherwise.</summary>
    public int? SceneCount { get; init; }

    public IReadOnlyList<SettingFault> Faults => faults;

    /// <summary>
    /// When set, every rule asked of a field is written down here, kept or not: the schema writer reads a class's
    /// rules from its own check, so the schemas carry the bounds <c>validate</c> holds the files to.
    /// </summary>
    internal List<SettingRule>? Rules { get; init; }

    public bool Passed => faults.Count == 0;

    internal void Clear() => faults.Clear();

    // Only a field of the component itself: the entries of its lists and data values are not in its schema's properties.
    private void Note(SettingRule rule)
    {
        if (rule.Field.IndexOfAny(['[', '.']) < 0) Rules!.Add(rule);
    }

    /// <summary>Records a fault of <paramref name="field"/>. Call it only on a fault: enabling checks every time, and a passing check makes no text.</summary>
    public void Fail(string field, string expected, string found) => faults.Add(new SettingFault(field, $"expected {expected}, found {found}"));

    public void Finite(float value, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.FiniteNumber) { Finite = true });
        if (!float.IsFinite(value)) Fail(field, SettingRules.FiniteNumber, SettingRules.Show(value));
    }

    public void Finite(Vector3 value, string field)
    {
        if (!SettingRules.IsFinite(value)) Fail(field, SettingRules.FiniteNumbers, SettingRules.Show(value));
    }

    public void Positive(float value, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.PositiveNumber) { Finite = true, Minimum = 0, ExclusiveMinimum = true });
        if (!SettingRules.IsPositive(value)) Fail(field, SettingRules.PositiveNumber, SettingRules.Show(value));
    }

    public void NonNegative(float value, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.NonNegativeNumber) { Finite = true, Minimum = 0 });
        if (!SettingRules.IsNonNegative(value)) Fail(field, SettingRules.NonNegativeNumber, SettingRules.Show(value));
    }

    public void PositiveOnEveryAxis(Vector3 value, string field)
    {
        if (!SettingRules.IsPositiveOnEveryAxis(value)) Fail(field, SettingRules.PositiveAxes, SettingRules.Show(value));
    }

    public void Within(float value, float min, float max, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.Range(min, max)) { Finite = true, Minimum = min, Maximum = max });
        if (!(value >= min && value <= max)) Fail(field, SettingRules.Range(min, max), SettingRules.Show(value));
    }

    public void Within(int value, int min, int max, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.Range(min, max)) { Minimum = min, Maximum = max });
        if (value < min || value > max) Fail(field, SettingRules.Range(min, max), SettingRules.Show(value));
    }

    public void AtLeast(int value, int min, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.AtLeast(min)) { Minimum = min });
        if (value < min) Fail(field, SettingRules.AtLeast(min), SettingRules.Show(value));
    }

    /// <summary>A reference the object cannot work without; checked only with <see cref="IncludesWiring"/>.</summary>
    public void Set(object? reference, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.SetReference) { Required = true });
        if (IncludesWiring && reference is null) Fail(field, SettingRules.SetReference, "none");
    }

    /// <summary>A list that must hold at least one entry and no empty one; checked only with <see cref="IncludesWiring"/>.</summary>
    public void NotEmpty<T>(IReadOnlyList<T?>? list, string field) where T : class
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.NonEmptyList) { MinItems = 1 });
        if (!IncludesWiring) return;
        if (list is null || list.Count == 0)
        {
            Fail(field, SettingRules.NonEmptyList, "an empty list");
            return;
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i] is null) Fail($"{field}[{i}]", SettingRules.SetEntry, $"an empty entry in a list of {list.Count}");
    }

    /// <summary>A list that may be empty but holds no empty entry; checked only with <see cref="IncludesWiring"/>.</summary>
    public void NoEmptyEntry<T>(IReadOnlyList<T?>? list, string field) where T : class
    {
        if (!IncludesWiring || list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is null) Fail($"{field}[{i}]", SettingRules.SetEntry, $"an empty entry in a list of {list.Count}");
    }

    /// <summary>A curve that is read, so it needs at least one key.</summary>
    public void NotEmpty(Curve? curve, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.CurveWithKeys));
        if (curve is null || curve.Length == 0) Fail(field, SettingRules.CurveWithKeys, "a curve without keys");
    }

    /// <summary>A layer mask that some layer is in.</summary>
    public void SomeLayer(LayerMask mask, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.SomeLayer));
        if (mask.Value == 0) Fail(field, SettingRules.SomeLayer, "no layer");
    }

    /// <summary>An index into the project's scenes table; checked when the check knows the table.</summary>
    public void SceneIndex(int index, string field)
    {
        if (Rules is not null && SceneCount is int n) Note(new SettingRule(field, SettingRules.SceneIndex(n)) { Minimum = 0, Maximum = n - 1 });
        if (SceneCount is int count && (index < 0 || index >= count))
            Fail(field, SettingRules.SceneIndex(count), SettingRules.Show(index));
    }

    /// <summary>A composite format string that formats <paramref name="arguments"/> values without a fault.</summary>
    public void Format(string? format, int arguments, string field)
    {
        if (Rules is not null) Note(new SettingRule(field, SettingRules.FormatOf(arguments)));
        if (SettingRules.FormatProblem(format, arguments) is string problem) Fail(field, SettingRules.FormatOf(arguments), problem);
    }
}

/// <summary>A rule asked of a field, as a schema can state it: the text, and the bounds where it has them.</summary>
internal readonly record struct SettingRule(string Field, string Expected)
{
    public double? Minimum { get; init; }
    public double? Maximum { get; init; }
    public bool ExclusiveMinimum { get; init; }
    /// <summary>A number that cannot be "Infinity" or "-Infinity".</summary>
    public bool Finite { get; init; }
    /// <summary>A reference the file must set.</summary>
    public bool Required { get; init; }
    public int? MinItems { get; init; }
}

/// <summary>One setting that breaks its rule: the field and "expected …, found …".</summary>
public readonly record struct SettingFault(string Field, string Message)
{
    public override string ToString() => $"{Field}: {Message}";
}
