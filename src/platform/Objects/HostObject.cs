using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tallowind.Platform;

/// <summary>
/// Base of everything the host owns and destroys: scene objects, their transforms and components.
/// A destroyed thing counts as absent once the frame that destroyed it has ended: from then on it
/// compares equal to null. Say which test is meant: <c>obj.Exists()</c> for "still alive",
/// <c>obj is null</c> for "no reference" (the pattern bypasses the operator).
/// </summary>
public abstract class HostObject
{
    internal bool destroyed;
    internal bool destroyRequested;
    // Where a copy in progress keeps this thing's copy, when this thing is being copied (see CopyContext). Two bytes,
    // so that it fits beside the flags and no object of a copied crowd grows for it.
    internal ushort copySlot;

    /// <summary>True once destruction has taken effect (after the end of the frame it was asked in).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True from the moment destruction is asked for; the thing still answers calls until the frame ends.</summary>
    public bool IsDestroyRequested => destroyRequested || destroyed;

    /// <summary>A readable name for messages: the object's path in its hierarchy.</summary>
    public abstract string DisplayName { get; }

    public static bool operator ==(HostObject? a, HostObject? b)
    {
        bool aAbsent = a is null || a.destroyed;
        bool bAbsent = b is null || b.destroyed;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(HostObject? a, HostObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => DisplayName;

    // Guards for values handed to the thing's settings, by the rules the settings checks use; the message names the thing and the setting.

    protected void CheckFinite(Vector3 value, string what)
    {
        if (!SettingRules.IsFinite(value)) throw Invalid(what, SettingRules.FiniteNumbers, SettingRules.Show(value));
    }

    protected void CheckFinite(float value, string what)
    {
        if (!float.IsFinite(value)) throw Invalid(what, SettingRules.FiniteNumber, SettingRules.Show(value));
    }

    protected void CheckPositive(float value, string what)
    {
        if (!SettingRules.IsPositive(value)) throw Invalid(what, SettingRules.PositiveNumber, SettingRules.Show(value));
    }

    protected void CheckNonNegative(float value, string what)
    {
        if (!SettingRules.IsNonNegative(value)) throw Invalid(what, SettingRules.NonNegativeNumber, SettingRules.Show(value));
    }

    protected void CheckPositiveOnEveryAxis(Vector3 value, string what)
    {
        if (!SettingRules.IsPositiveOnEveryAxis(value)) throw Invalid(what, SettingRules.PositiveAxes, SettingRules.Show(value));
    }

    protected void CheckWithin(float value, float min, float max, string what)
    {
        if (!(value >= min && value <= max)) throw Invalid(what, SettingRules.Range(min, max), SettingRules.Show(value));
    }

    protected ArgumentException Invalid(string what, string expected, string found) =>
        new($"'{DisplayName}' {what}: expected {expected}, found {found}.");
}

/// <summary>Thrown when a call needs a live object and was given one whose destruction has taken effect.</summary>
public sealed class DestroyedObjectException(string message) : InvalidOperationException(message);

public static class HostObjectExtensions
{
    /// <summary>True when the thing is set and its destruction has not taken effect.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this HostObject? o) => o is not null && !o.destroyed;
}
