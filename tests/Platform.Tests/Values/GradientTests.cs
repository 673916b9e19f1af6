/*
 * Checks how a gradient turns a time into a colour, by evaluating it at chosen times and comparing
 * the result. Colour keys and alpha keys are separate lists, so the cases cover blending, missing
 * keys, fixed bands and rejected input.
 */
namespace Tallowind.Platform.Tests.Values;

public sealed class GradientTests
{
    /// <summary>
    /// The key times differ on purpose: at 0.4 colour is (0.4 - 0.2) / (0.6 - 0.2) = 0.5 of the way
    /// to blue, while alpha is 1 - 0.4 = 0.6.
    /// </summary>
    private static readonly Gradient RedToBlueFading = new(
        [new GradientColorKey(Color.Red, 0.2f), new GradientColorKey(Color.Blue, 0.6f)],
        [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]        // before the first colour key: held
    [InlineData(0.2f, 1f, 0f, 0f, 0.8f)]    // at a colour key; alpha keys run on their own times
    [InlineData(0.4f, 0.5f, 0f, 0.5f, 0.6f)]
    [InlineData(0.6f, 0f, 0f, 1f, 0.4f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]        // after the last: held
    public void Colour_and_alpha_blend_between_their_own_keys(float time, float r, float g, float b, float a)
    {
        Color c = RedToBlueFading.Evaluate(time);

        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    [Fact]
    public void An_empty_gradient_is_white_and_colour_keys_alone_are_opaque()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.5f));
        // The key's own zero alpha must be ignored, since only alpha keys set opacity.
        var colours = new Gradient([new GradientColorKey(Color.Green.WithAlpha(0f), 0f)], []);
        Assert.Equal(Color.Green, colours.Evaluate(0.7f));
    }

    [Fact]
    public void A_fixed_gradient_holds_each_key_until_the_next()
    {
        var bands = new Gradient([new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 0.5f)], [], GradientMode.Fixed);

        // Blending would be almost blue here; a band includes its start time, not its end.
        Assert.Equal(Color.Red, bands.Evaluate(0.49f));
        Assert.Equal(Color.Blue, bands.Evaluate(0.5f));
    }

    [Fact]
    public void A_key_outside_zero_to_one_is_refused_and_the_keys_are_kept()
    {
        Gradient g = Gradient.Between(Color.Black, Color.White);

        ArgumentException e = Assert.Throws<ArgumentException>(() => g.SetKeys([new GradientColorKey(Color.Red, 1.5f)], []));

        Assert.Contains("1.5", e.Message);
        Assert.Equal(2, g.ColorKeys.Count);
        // Had the red key been stored, R would be 1 here.
        Assert.Equal(Color.Gray.R, g.Evaluate(0.5f).R, 5);
    }
}
