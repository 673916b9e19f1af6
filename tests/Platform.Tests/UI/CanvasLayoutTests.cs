/*
 * Checks how a Canvas scales to the screen and how RectTransforms beneath it turn anchors, pivot,
 * size and offset into pixel rectangles. xUnit builds a new instance, and so a new TestWorld, for
 * each test case. The helpers build a canvas and elements on it; a test then changes the screen, a
 * size or a position and reads WorldRect straight back, with no frame or layout call between.
 * World units are screen pixels with y pointing up, and tests that set no screen size expect 1080
 * x 1920, where the canvas scale is 1.
 */
using System.Numerics;
using Tallowind.Platform.UI;

namespace Tallowind.Platform.Tests.UI;

public sealed class CanvasLayoutTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Adding the Canvas also gives the object its RectTransform, which the tests read without
    /// adding one. A match of 0 scales by width alone, 1 by height alone, and values between blend
    /// the two ratios.
    /// </summary>
    private Canvas MakeCanvas(float match = 0.5f)
    {
        SceneObject o = t.Host.CreateObject("canvas");
        var canvas = o.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>
    /// sizeDelta is added to the span between the anchors, so it is the plain size where the
    /// anchors coincide. The anchored position is the pivot's offset from the anchors in canvas
    /// units, which makes a negative y point down from a top anchor.
    /// </summary>
    private static RectTransform MakeElement(SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector3 anchored)
    {
        SceneObject o = parent.Host.CreateObject("element", parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SetLayout(anchorMin, anchorMax, pivot, sizeDelta);
        rt.AnchoredPosition = anchored;
        return rt;
    }

    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)] // twice as wide: the geometric mean of 2 and 1
    [InlineData(2160, 1920, 0f, 2f)]          // following the width
    [InlineData(2160, 1920, 1f, 1f)]          // following the height
    public void A_canvas_covers_the_screen_in_pixels_scaled_evenly_from_the_reference(int width, int height, float match, float scale)
    {
        t.Host.Render.SetScreenSize(width, height);
        Canvas canvas = MakeCanvas(match);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Rect world = canvas.RectTransform.WorldRect;
        Assert.Equal(0f, world.X, 2);
        Assert.Equal(0f, world.Y, 2);
        Assert.Equal(width, world.Width, 2);
        Assert.Equal(height, world.Height, 2);
        // The size in canvas units is the pixel size divided by the scale: 2160 pixels at scale
        // 1.41421 leave about 1527 units across, not the reference 1080.
        Assert.Equal(width / scale, canvas.RectTransform.Size.X, 2);
    }

    [Fact]
    public void Anchored_elements_keep_their_corner_and_stretched_ones_their_margins_when_the_window_changes()
    {
        Canvas canvas = MakeCanvas(match: 0f);
        // A 100 x 50 badge 20 units in from the top left corner, and a bar across the bottom with 10 units of margin.
        RectTransform badge = MakeElement(canvas.SceneObject, new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(20, -20, 0));
        RectTransform bar = MakeElement(canvas.SceneObject, new(0, 0), new(1, 0), new(0.5f, 0), new(-20, 80), new(0, 10, 0));

        // The badge's pivot is its top left corner, so its top edge is at 1920 - 20 = 1900 and its
        // lower edge 50 below that. The bar spans the full 1080 with -20 added, giving 1060, and
        // its centred pivot splits the loss into 10 on either side.
        Assert.Equal(new Rect(20, 1920 - 20 - 50, 100, 50), badge.WorldRect);
        Assert.Equal(new Rect(10, 10, 1060, 80), bar.WorldRect);

        t.Host.Render.SetScreenSize(540, 1200); // half the width: scale 0.5, the canvas is 1080 x 2400 units

        // The 20 unit offset and 100 x 50 size are now drawn at half scale, so the badge's lower
        // edge is at 1200 - 10 - 25 = 1165. Only the pixels change: the layout values checked
        // below stay in canvas units.
        Assert.Equal(new Rect(10, 1200 - 10 - 25, 50, 25), badge.WorldRect);
        Assert.Equal(new Rect(5, 5, 530, 40), bar.WorldRect);
        Assert.Equal(new Vector3(20, -20, 0), badge.AnchoredPosition);
        Assert.Equal(new Vector2(1060, 80), bar.Size);
    }

    [Fact]
    public void Nested_elements_follow_a_parent_that_changes_size()
    {
        Canvas canvas = MakeCanvas();
        RectTransform panel = MakeElement(canvas.SceneObject, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 400), Vector3.Zero);
        RectTransform corner = MakeElement(panel.SceneObject, new(1, 1), new(1, 1), new(1, 1), new(50, 50), new(-5, -5, 0));

        // The resized panel reaches 300 right of and 100 above the centre (540, 960), so its upper
        // right corner is (840, 1060). The child's pivot is 5 in from there and its own 50 further
        // takes its lower left to (785, 1005).
        panel.SizeDelta = new Vector2(600, 200);

        Assert.Equal(new Rect(540 + 300 - 55, 960 + 100 - 55, 50, 50), corner.WorldRect);
        Assert.Equal(new Vector3(-5, -5, 0), corner.AnchoredPosition);
    }

    [Theory]
    // The placement arithmetic a UI helper relies on: an element with its pivot at its lower left, placed by world
    // position on a canvas whose world units are pixels, reads its size unscaled.
    [InlineData(1080, 1920, 440f, 910f, 440f, 910f, 200f, 100f)]         // viewport (0.5, 0.5), centre: (px - w/2, py - h/2)
    [InlineData(1080, 1920, 0f, 1820f, 0f, 1820f, 200f, 100f)]           // viewport (0, 1), top left: (0, H - h)
    [InlineData(540, 960, 440f, 910f, 440f, 910f, 100f, 50f)]            // on a half-size screen the drawn size halves
    public void An_element_placed_by_world_position_lands_there_in_screen_pixels(int width, int height, float x, float y, float rectX, float rectY, float drawnW, float drawnH)
    {
        // Width alone sets the scale, so 540 pixels give 0.5. World position is in pixels and is
        // not scaled, whereas the 200 x 100 size is in canvas units and is drawn at 100 x 50.
        t.Host.Render.SetScreenSize(width, height);
        Canvas canvas = MakeCanvas(match: 0f);
        RectTransform e = MakeElement(canvas.SceneObject, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), Vector3.Zero);

        e.Transform.Position = new Vector3(x, y, 0);

        Assert.Equal(new Vector2(200, 100), e.Rect.Size);
        Rect world = e.WorldRect;
        Assert.Equal(rectX, world.X, 2);
        Assert.Equal(rectY, world.Y, 2);
        Assert.Equal(drawnW, world.Width, 2);
        Assert.Equal(drawnH, world.Height, 2);
    }

    [Fact]
    public void A_copy_of_a_moved_element_stays_where_the_original_is_and_a_template_copy_takes_its_anchored_position()
    {
        Canvas canvas = MakeCanvas();
        SceneObject template = t.Host.CreateTemplate("badge");
        var rt = template.AddComponent<RectTransform>();
        // Anchors and pivot at the lower left, on a canvas of scale 1, make the anchored position
        // equal the world position, so (30, 40) can be compared directly below.
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        rt.AnchoredPosition = new Vector3(30, 40, 0);

        SceneObject fromTemplate = t.Host.Instantiate(template, canvas.SceneObject);
        fromTemplate.Transform.Position = new Vector3(500, 600, 0);
        SceneObject fromLive = t.Host.Instantiate(fromTemplate, canvas.SceneObject);

        // Copying the moved live object keeps its world position. A new copy of the template still
        // starts at (30, 40), which also shows that moving the first copy did not write back to
        // the template.
        Assert.Equal(new Vector2(500, 600), fromLive.GetComponent<RectTransform>()!.WorldRect.Min);
        Assert.Equal(new Vector2(30, 40), t.Host.Instantiate(template, canvas.SceneObject).GetComponent<RectTransform>()!.WorldRect.Min);
    }

    [Fact]
    public void A_copied_canvas_lays_out_its_elements_whatever_order_they_come_alive_in()
    {
        // The canvas object gets its rectangle only when the canvas comes alive, after the badge has been placed.
        SceneObject template = t.Host.CreateTemplate("hud");
        template.AddComponent<Canvas>();
        SceneObject badgeObject = t.Host.CreateObject("badge", template);
        var badge = badgeObject.AddComponent<RectTransform>();
        badge.SetLayout(new(1, 1), new(1, 1), new(1, 1), new(100, 50));
        badge.AnchoredPosition = new Vector3(-10, -10, 0);

        SceneObject hud = t.Host.Instantiate(template);

        // The pivot is the badge's upper right corner, 10 in from the screen's, so the lower left
        // is at 1080 - 10 - 100 = 970 and 1920 - 10 - 50 = 1860.
        Assert.Equal(new Rect(1080 - 110, 1920 - 60, 100, 50), hud.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.WorldRect);
    }

    [Fact]
    public void A_rectangle_refuses_values_that_are_not_numbers_and_names_itself()
    {
        RectTransform e = MakeElement(MakeCanvas().SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), Vector3.Zero);

        // The value has to be refused before it is stored: the message names the object and the
        // property, and the old size is still there afterwards.
        ArgumentException ex = Assert.Throws<ArgumentException>(() => e.SizeDelta = new Vector2(float.NaN, 1));

        Assert.Contains("element", ex.Message);
        Assert.Contains("SizeDelta", ex.Message);
        Assert.Equal(new Vector2(10, 10), e.SizeDelta);
    }
}
