/*
 * Checks Curve, which evaluates a value over time from keys that hold a time, a value and an in
 * and out tangent. Keys are kept in time order however they are given, the span between two keys
 * is a cubic Hermite segment, and times outside the keys return the nearest end value.
 */
namespace Tallowind.Platform.Tests.Values;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-5f, 2f)]   // before the first key: held
    [InlineData(0f, 2f)]    // at a key: its value
    [InlineData(1f, 4f)]
    [InlineData(3f, 10f)]
    [InlineData(9f, 10f)]   // after the last key: held
    public void A_curve_passes_through_its_keys_and_holds_its_ends(float time, float expected)
    {
        // The keys are given out of order on purpose: evaluation relies on the constructor sorting
        // them by time.
        var curve = new Curve(new CurveKey(3f, 10f), new CurveKey(0f, 2f), new CurveKey(1f, 4f));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Between_keys_the_curve_is_the_hermite_spline_of_their_values_and_tangents()
    {
        // Values 0 -> 1 over 0..2 with out slope 3 and in slope -1: h = (2s^3-3s^2+1)*0 + (s^3-2s^2+s)*2*3 + (-2s^3+3s^2)*1 + (s^3-s^2)*2*(-1)
        var curve = new Curve(new CurveKey(0f, 0f, 0f, 3f), new CurveKey(2f, 1f, -1f, 0f));

        // s is the fraction of the two-second span. At s = 0.5 the terms are 0.75 + 0.5 + 0.25 =
        // 1.5, above both key values, so overshoot must not be clamped.
        foreach (float s in new[] { 0.25f, 0.5f, 0.8f })
        {
            float expected = (s * s * s - 2 * s * s + s) * 6f + (-2 * s * s * s + 3 * s * s) - (s * s * s - s * s) * 2f;
            Assert.Equal(expected, curve.Evaluate(2f * s), 5);
        }
    }

    [Fact]
    public void A_linear_curve_is_straight_and_an_ease_is_flat_at_its_ends()
    {
        Curve line = Curve.Linear(0f, 1f, 4f, 9f);
        Curve ease = Curve.EaseInOut(0f, 0f, 1f, 1f);

        // The slope is (9 - 1) / 4 = 2, so time 1 gives 1 + 2 = 3 and time 2.5 gives 1 + 5 = 6.
        Assert.Equal(3f, line.Evaluate(1f), 5);
        Assert.Equal(6f, line.Evaluate(2.5f), 5);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.05f) < 0.05f, "an ease starts slower than a line");
    }

    [Fact]
    public void An_empty_curve_is_zero_and_a_single_key_is_its_value_everywhere()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        // The steep tangents must be ignored, because a lone key has no span to shape.
        var one = new Curve(new CurveKey(5f, 7f, 100f, 100f));
        Assert.Equal(7f, one.Evaluate(-100f));
        Assert.Equal(7f, one.Evaluate(100f));
    }

    [Fact]
    public void An_infinite_tangent_steps_and_keys_at_the_same_time_jump()
    {
        var step = new Curve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 5f));
        var jump = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, 1f), new CurveKey(1f, 8f), new CurveKey(2f, 8f));

        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        // Of two keys at the same time the one given later wins from that time on, so sorting must
        // keep their order.
        Assert.Equal(8f, jump.Evaluate(1f));
        Assert.Equal(8f, jump.Evaluate(1.5f));
        Assert.False(float.IsNaN(jump.Evaluate(0.999f)));
    }

    [Fact]
    public void Moving_a_key_past_a_neighbour_keeps_the_keys_in_time_order()
    {
        var curve = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, 1f), new CurveKey(2f, 2f));

        // The key is replaced, not added, and lands between 1 and 2. Its index changes from 0 to
        // 1, so a caller must go on with the returned one.
        int index = curve.MoveKey(0, new CurveKey(1.5f, 3f));

        Assert.Equal(1, index);
        Assert.Equal([1f, 1.5f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(3f, curve.Evaluate(1.5f), 5);
    }

    [Fact]
    public void A_key_that_is_not_a_number_is_refused_with_its_time()
    {
        var curve = new Curve();
        ArgumentException e = Assert.Throws<ArgumentException>(() => curve.AddKey(new CurveKey(2f, float.NaN)));
        Assert.Contains("time 2", e.Message);
        // Infinity is refused as a time, though it is accepted as a tangent, where it means a
        // step. Refused keys leave the curve empty.
        Assert.Throws<ArgumentException>(() => curve.AddKey(new CurveKey(float.PositiveInfinity, 0f)));
        Assert.Equal(0, curve.Length);
    }
}
