/*
 * Turns linear progress into eased progress: Evaluate clamps t and picks the formula of the curve,
 * calling a private helper where the formula is long or shared by a family. An out curve mirrors
 * its in curve as 1 - f(1 - t), and the in-out curves pass through 0.5 at t = 0.5, where those
 * written in two halves join. No state is kept between calls.
 */
namespace Tallowind.Platform.Tweening;

/// <summary>The easing curves: pure functions of progress t in 0..1, each with f(0) = 0 and f(1) = 1.</summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so that BackIn ends on BackC3 - BackC1 = 1. BackIn stays below 0 until
    /// t passes BackC1 / BackC3, about 0.63.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// One full wave for every 3 units of 10t, which is 0.3 of the progress.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>True for the values that name a curve, false for loop kinds and numbers outside the enumeration.</summary>
    public static bool IsCurve(Ease ease) => ease >= Ease.Linear && ease <= Ease.Spring;

    /// <summary>True for <see cref="Ease.Once"/>, <see cref="Ease.Clamp"/> and <see cref="Ease.PingPong"/>.</summary>
    public static bool IsLoopKind(Ease ease) => ease >= Ease.Once && ease <= Ease.PingPong;

    /// <summary>The eased progress at <paramref name="t"/>, clamped to 0..1 first. Some curves overshoot in between.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The clamp also keeps the square roots in the Circ curves from getting a negative
        // argument.
        t = Math.Clamp(t, 0f, 1f);
        // Loop kinds and numbers that name no curve reach the last arm, so they act as linear.
        return ease switch
        {
            Ease.QuadIn => PowerIn(t, 2),
            Ease.QuadOut => PowerOut(t, 2),
            Ease.QuadInOut => PowerInOut(t, 2),
            Ease.CubicIn => PowerIn(t, 3),
            Ease.CubicOut => PowerOut(t, 3),
            Ease.CubicInOut => PowerInOut(t, 3),
            Ease.QuartIn => PowerIn(t, 4),
            Ease.QuartOut => PowerOut(t, 4),
            Ease.QuartInOut => PowerInOut(t, 4),
            Ease.QuintIn => PowerIn(t, 5),
            Ease.QuintOut => PowerOut(t, 5),
            Ease.QuintInOut => PowerInOut(t, 5),
            Ease.SineIn => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.SineOut => MathF.Sin(t * MathF.PI / 2f),
            Ease.SineInOut => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.ExpoIn => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
            Ease.ExpoOut => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.ExpoInOut => ExpoInOut(t),
            Ease.CircIn => 1f - MathF.Sqrt(1f - t * t),
            Ease.CircOut => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.CircInOut => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
            Ease.BounceIn => 1f - BounceOut(1f - t),
            Ease.BounceOut => BounceOut(t),
            Ease.BounceInOut => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
            Ease.BackIn => BackC3 * t * t * t - BackC1 * t * t,
            Ease.BackOut => 1f + BackC3 * Cube(t - 1f) + BackC1 * (t - 1f) * (t - 1f),
            Ease.BackInOut => BackInOut(t),
            Ease.ElasticIn => ElasticIn(t),
            Ease.ElasticOut => ElasticOut(t),
            Ease.ElasticInOut => ElasticInOut(t),
            Ease.Spring => Spring(t),
            _ => t, // linear
        };
    }

    private static float Cube(float x) => x * x * x;

    private static float PowerIn(float t, int p) => Pow(t, p);

    private static float PowerOut(float t, int p) => 1f - Pow(1f - t, p);

    /// <summary>
    /// The factor 2^(p-1) makes the first half reach 0.5 at t = 0.5. With p = 2, t = 0.25 gives 2 *
    /// 0.0625 = 0.125 and t = 0.75 gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static float PowerInOut(float t, int p) =>
        t < 0.5f ? Pow(2f, p - 1) * Pow(t, p) : 1f - Pow(2f - 2f * t, p) / 2f;

    /// <summary>
    /// Needs p of 1 or more: the product starts at x, so p = 0 would give x and not 1.
    /// </summary>
    private static float Pow(float x, int p)
    {
        float r = x;
        for (int i = 1; i < p; i++) r *= x;
        return r;
    }

    private static float ExpoInOut(float t)
    {
        // The power alone would give 2^-10 / 2, about 0.0005, at t = 0 and miss 1 by as much at
        // the end, so both ends are returned exactly.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
    }

    /// <summary>
    /// Four parabolas that meet at height 1. As n is d squared, the first reaches 1 at t = 1 / d;
    /// the later ones dip to 0.75, 0.9375 and 0.984375, and the last is back at 1 when t = 1.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float BackInOut(float t)
    {
        float u = 2f * t;
        if (t < 0.5f) return u * u * ((BackC2 + 1f) * u - BackC2) / 2f;
        // Shifts u to -1..0 for the second half; at the join u = -1 gives (-1 + 2) / 2 = 0.5, as
        // the first half does.
        u -= 2f;
        return (u * u * ((BackC2 + 1f) * u + BackC2) + 2f) / 2f;
    }

    private static float ElasticIn(float t)
    {
        // At t = 0 the formula would leave about -0.0005, not 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
    }

    private static float ElasticOut(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
    }

    private static float ElasticInOut(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // Both halves share this sine. The offset 11.125 puts it at -1 when t = 0.5, where each
        // half then gives 0.5.
        float s = MathF.Sin((20f * t - 11.125f) * ElasticC5);
        return t < 0.5f ? -(MathF.Pow(2f, 20f * t - 10f) * s) / 2f : MathF.Pow(2f, -20f * t + 10f) * s / 2f + 1f;
    }

    /// <summary>Overshoots and settles like a released spring, ending at rest on 1.</summary>
    private static float Spring(float t)
    {
        // The share of the way left: it fades out both the sine and the extra gain, so t = 1
        // leaves exactly t. Halfway, the result is already about 1.05.
        float rest = 1f - t;
        return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(rest, 2.2f) + t) * (1f + 1.2f * rest);
    }
}
