/*
 * Pins down the easing functions: their numeric values in the enum, their end points, sample
 * values and the relation between the in, out and in-out forms of a family. All samples go through
 * Easing.Evaluate, and tests that cover the whole set take it from Curves, which keeps just the
 * enum members that Easing accepts as curves. The numbers matter because scene data stores them
 * and because one test reaches related curves by adding to the enum value.
 */
using Tallowind.Platform.Tweening;

namespace Tallowind.Platform.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Enum.GetValues returns members in ascending numeric order, which the comparison with 1 to 32
    /// relies on. The loop kinds 35 to 37 are filtered out.
    /// </summary>
    private static readonly Ease[] Curves = Enum.GetValues<Ease>().Where(Easing.IsCurve).ToArray();

    [Fact]
    public void Scene_data_numbers_of_the_ease_kinds_are_fixed()
    {
        Assert.Equal(
            new[] { 1, 15, 16, 32, 35, 36, 37 },
            new[] { Ease.Linear, Ease.SineOut, Ease.SineInOut, Ease.Spring, Ease.Once, Ease.Clamp, Ease.PingPong }.Select(e => (int)e));
        Assert.Equal(32, Curves.Length);
        Assert.Equal(Enumerable.Range(1, 32), Curves.Select(e => (int)e));
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1_without_a_jump()
    {
        foreach (Ease e in Curves)
        {
            // The curve is paired with the value so that a failure tells which one broke.
            Assert.Equal((e, 0f), (e, Easing.Evaluate(e, 0f)));
            Assert.Equal((e, 1f), (e, Easing.Evaluate(e, 1f)));
            Assert.True(MathF.Abs(Easing.Evaluate(e, 1e-6f)) < 0.01f, $"{e} jumps after 0");
            Assert.True(MathF.Abs(Easing.Evaluate(e, 1f - 1e-6f) - 1f) < 0.01f, $"{e} jumps before 1");
        }
    }

    /// <summary>
    /// The two Linear and QuadOut rows with times 2 and -1 show that time is clamped to 0..1.
    /// Values are not: BackIn dips below 0 and ElasticOut rises to 1.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.QuadIn, 0.5f, 0.25f)]
    [InlineData(Ease.CubicOut, 0.5f, 0.875f)]
    [InlineData(Ease.QuartIn, 0.5f, 0.0625f)]
    [InlineData(Ease.QuintInOut, 0.25f, 0.015625f)]
    [InlineData(Ease.SineOut, 0.5f, 0.70710677f)]
    [InlineData(Ease.SineInOut, 0.25f, 0.14644662f)]
    [InlineData(Ease.ExpoOut, 0.5f, 0.96875f)]
    [InlineData(Ease.CircIn, 0.5f, 0.13397461f)]
    [InlineData(Ease.BounceOut, 0.5f, 0.765625f)]
    [InlineData(Ease.BackIn, 0.5f, -0.0876975f)]
    [InlineData(Ease.ElasticOut, 0.1f, 1.25f)]
    [InlineData(Ease.Linear, 2f, 1f)]
    [InlineData(Ease.QuadOut, -1f, 0f)]
    public void Curves_take_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-4f);

    [Theory]
    [InlineData(Ease.QuadIn)]
    [InlineData(Ease.CubicIn)]
    [InlineData(Ease.QuartIn)]
    [InlineData(Ease.QuintIn)]
    [InlineData(Ease.SineIn)]
    [InlineData(Ease.ExpoIn)]
    [InlineData(Ease.CircIn)]
    [InlineData(Ease.BounceIn)]
    [InlineData(Ease.BackIn)]
    [InlineData(Ease.ElasticIn)]
    public void Out_mirrors_in_and_in_out_joins_the_two_at_half_speed(Ease easeIn)
    {
        // Each family is numbered in, out, in-out, so the neighbours are found by adding 1 and 2.
        // Reordering the enum would make this test compare unrelated curves.
        Ease easeOut = easeIn + 1;
        Ease inOut = easeIn + 2;
        // Adding 0.05 twenty times in float may land slightly above 1, and the margin keeps that
        // last sample in the loop.
        for (float t = 0; t <= 1.0001f; t += 0.05f)
        {
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 1e-4f);
            if (easeIn == Ease.ElasticIn || easeIn == Ease.BackIn) continue; // their in-out curves use their own constants
            // For QuadIn, time 0.25 gives 0.5² / 2 = 0.125, and time 0.75 gives 0.5 + 0.75 / 2 =
            // 0.875.
            float expected = t < 0.5f ? Easing.Evaluate(easeIn, 2 * t) / 2 : 0.5f + Easing.Evaluate(easeOut, 2 * t - 1) / 2;
            Assert.Equal(expected, Easing.Evaluate(inOut, t), 1e-4f);
        }
    }

    [Fact]
    public void Spring_overshoots_and_settles()
    {
        // Samples are one hundredth apart, so index 95 is time 0.95, by which the swing must be
        // within 2 percent of the end.
        float[] samples = Enumerable.Range(0, 101).Select(i => Easing.Evaluate(Ease.Spring, i / 100f)).ToArray();
        Assert.True(samples.Max() > 1.05f);
        Assert.InRange(samples[95], 0.98f, 1.02f);
    }
}
