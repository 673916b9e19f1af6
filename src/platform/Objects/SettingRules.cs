/*
 * Pairs tests on setting values with the phrases that report them. SettingsCheck runs a test and,
 * on a fault, joins a phrase from here after "expected" with a Show text after "found"; it also
 * copies the phrases into the rules it notes for schemas. Transform's rotation guard uses
 * IsRotation directly. The methods keep no state except FormatProblem, which remembers per thread
 * the last format that passed.
 */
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
    public const string SetReference = "a reference to an object of the scene or a template";
    public const string SetEntry = "a reference in every entry";
    public const string NonEmptyList = "a list of at least one entry";
    public const string CurveWithKeys = "a curve with at least one key";
    public const string SomeLayer = "a mask of at least one layer";

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Finite and not zero, so that it can be normalised into a rotation.</summary>
    public static bool IsRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() >= 1e-12f;

    /// <summary>
    /// NaN fails the comparison and positive infinity fails IsFinite, so both are refused.
    /// </summary>
    public static bool IsPositive(float v) => v > 0f && float.IsFinite(v);

    public static bool IsNonNegative(float v) => v >= 0f && float.IsFinite(v);

    public static bool IsPositiveOnEveryAxis(Vector3 v) => IsPositive(v.X) && IsPositive(v.Y) && IsPositive(v.Z);

    public static string Range(float min, float max) => $"a number from {Show(min)} to {Show(max)}";

    public static string Range(int min, int max) => $"a whole number from {Show(min)} to {Show(max)}";

    public static string AtLeast(int min) => $"a whole number of {Show(min)} or more";

    /// <summary>
    /// An empty table gets its own wording, since the range would otherwise read "from 0 to -1"; a
    /// count of 3 reads "from 0 to 2".
    /// </summary>
    public static string SceneIndex(int count) =>
        count == 0 ? "the index of a scene of the scenes table, which is empty" : $"the index of a scene of the scenes table, from 0 to {count - 1}";

    /// <summary>
    /// Doubled braces print as literal ones, so 3 arguments read "({0} to {2})".
    /// </summary>
    public static string FormatOf(int arguments) =>
        arguments == 1 ? "a format of one value, such as \"{0}\"" : $"a format of {arguments} values ({{0}} to {{{arguments - 1}}})";

    /// <summary>Why <paramref name="format"/> cannot format <paramref name="arguments"/> values, or null when it can.</summary>
    public static string? FormatProblem(string? format, int arguments)
    {
        if (format is null) return "none";
        // Enabling checks again on every reuse of a pooled object: a format already found sound costs nothing.
        if (ReferenceEquals(format, lastSoundFormat) && arguments == lastSoundArguments) return null;
        try
        {
            var values = new object[arguments];
            // Zeros rather than nulls, because a null argument formats as empty text without its
            // specifier being tried; with 0, a specifier that integers reject throws here.
            Array.Fill(values, 0);
            _ = string.Format(CultureInfo.InvariantCulture, format, values);
            (lastSoundFormat, lastSoundArguments) = (format, arguments);
            return null;
        }
        catch (FormatException)
        {
            return $"\"{format}\", which does not format (a brace left open, or an index past {{{arguments - 1}}})";
        }
    }

    /// <summary>
    /// Strings are immutable, so the same reference with the same count must pass again. Each
    /// thread has its own pair, so no lock is needed.
    /// </summary>
    [ThreadStatic] private static string? lastSoundFormat;
    [ThreadStatic] private static int lastSoundArguments;

    public static string Show(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, distinct from the commas between vector
    /// parts.
    /// </summary>
    public static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Show(Vector2 v) => $"[{Show(v.X)}, {Show(v.Y)}]";

    public static string Show(Vector3 v) => $"[{Show(v.X)}, {Show(v.Y)}, {Show(v.Z)}]";
}
