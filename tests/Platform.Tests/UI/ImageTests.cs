/*
 * Checks that an Image keeps its fill amount within 0 to 1 and draws that share of its rectangle,
 * and that Visible takes a graphic out of its canvas's draw list without deactivating it.
 */
using System.Numerics;
using Tallowind.Platform.UI;

namespace Tallowind.Platform.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_fill_amount_is_clamped_and_fills_from_the_left(float given, float kept)
    {
        SceneObject o = t.Host.CreateObject("bar", t.Host.CreateObject("canvas").AddComponent<Canvas>().SceneObject);
        var image = o.AddComponent<Image>();
        image.RectTransform.SetLayout(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(500, 40)); // lower left at the screen's centre
        image.Type = ImageType.Filled;

        image.FillAmount = given;

        Assert.Equal(kept, image.FillAmount);
        // DrawnRect is measured from the pivot, here the lower left, so it starts at (0, 0). A
        // fill of 0.3 draws 150 of 500 units, and NaN counts as 0 and draws no width.
        Assert.Equal(new Rect(0, 0, 500 * kept, 40), image.DrawnRect);
        Assert.Equal(new Rect(540, 960, 500 * kept, 40), image.DrawnWorldRect);
    }

    [Fact]
    public void An_image_switched_off_stays_active_but_leaves_the_draw_list()
    {
        Canvas canvas = t.Host.CreateObject("canvas").AddComponent<Canvas>();
        var back = t.Host.CreateObject("back", canvas.SceneObject).AddComponent<Image>();
        var front = t.Host.CreateObject("front", canvas.SceneObject).AddComponent<UIText>();
        // Siblings are listed in the order they were created, back to front.
        Assert.Equal(new Graphic[] { back, front }, canvas.GetDrawList().ToArray());

        back.Visible = false;

        Assert.True(back.IsActiveAndEnabled);
        Assert.Equal(new Graphic[] { front }, canvas.GetDrawList().ToArray());
    }
}
