using System.Globalization;

/// <summary>A crowd count as the displays show it: plain decimal. Counts up to a few thousand are made once and kept, so counting peeps in and out allocates nothing.</summary>
internal static class CountText
{
    private static readonly string?[] cached = new string?[8192];

    public static string Of(int count)
    {
        if ((uint)count >= (uint)cached.Length) return count.ToString(CultureInfo.InvariantCulture);
        return cached[count] ??= count.ToString(CultureInfo.InvariantCulture);
    }
}
