using System.Globalization;

namespace Tallowind.Modules;

/// <summary>How a score reads on screen: rounded to a whole number, halves to the even neighbour.</summary>
public static class ScoreText
{
    public static float Rounded(float score) => MathF.Round(score, MidpointRounding.ToEven);

    /// <summary>The rounded score in plain decimal, with a minus sign when negative and never as "-0".</summary>
    public static string Format(float score) => ((double)Rounded(score) + 0.0).ToString("F0", CultureInfo.InvariantCulture);
}
