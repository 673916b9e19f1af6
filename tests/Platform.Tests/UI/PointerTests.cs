/*
 * Drives clicks through scripted mouse input and checks which button, if any, receives them. Click
 * sets the pointer state and runs frames; the input system picks the graphic under the pointer,
 * and the button that graphic belongs to calls the ClickCounter bound to it. Tests compare counts,
 * so a click that was blocked or went elsewhere shows as a number that did not move. The
 * constructor puts the scripted backend in place before any frame runs.
 */
using System.Numerics;
using Tallowind.Platform.Input;
using Tallowind.Platform.UI;

namespace Tallowind.Platform.Tests.UI;

public sealed class ClickCounter : SceneComponent
{
    public int clicks;

    /// <summary>
    /// Buttons reach this method by its name, passed to OnClick.Bind, rather than through a
    /// delegate.
    /// </summary>
    [Bindable]
    public void Count() => clicks++;
}

public sealed class PointerTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly ScriptedInput script = new();
    private readonly Canvas canvas;
    private readonly ClickCounter counter;

    public PointerTests()
    {
        t.Host.Input.Backend = script;
        canvas = t.Host.CreateObject("canvas").AddComponent<Canvas>();
        // The counter sits outside the canvas, so switching graphics off in a test leaves it
        // alone.
        counter = t.Host.CreateObject("counter").AddComponent<ClickCounter>();
    }

    public void Dispose() => t.Dispose();

    // A 200 x 200 square with its lower left corner at (x, y) in screen pixels.
    private T Square<T>(string name, float x, float y, SceneObject? parent = null) where T : Graphic, new()
    {
        SceneObject o = t.Host.CreateObject(name, parent ?? canvas.SceneObject);
        var rt = o.AddComponent<RectTransform>();
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 200));
        // Position is in world space, so a square nested in another is still placed by screen
        // pixels. With anchors and pivot at zero it sets the lower left corner.
        o.Transform.Position = new Vector3(x, y, 0);
        return o.AddComponent<T>();
    }

    private Button ButtonOn(Graphic g)
    {
        var b = g.SceneObject.AddComponent<Button>();
        b.OnClick.Bind(counter, nameof(ClickCounter.Count));
        return b;
    }

    private void Click(Vector2 at) => Click(at, at);

    private void Click(Vector2 down, Vector2 up)
    {
        script.State.PointerPosition = down;
        script.State.SetMouseButton(0, true);
        // Press and release need a frame each. Without this one the button would be down and up
        // again before input was read, and no press would be seen.
        t.Frame();
        script.State.PointerPosition = up;
        script.State.SetMouseButton(0, false);
        t.Frame();
    }

    [Fact]
    public void A_click_on_a_button_calls_what_scene_data_bound_to_it()
    {
        Image face = Square<Image>("play", 100, 100);
        ButtonOn(face);

        Click(new Vector2(150, 150));
        // Hovered is the graphic hit, not the button on it, and it stays set after the release
        // because the pointer has not moved away.
        Assert.Same(face, t.Host.Input.UI.Hovered);
        Click(new Vector2(400, 400));

        Assert.Equal(1, counter.clicks);
        Assert.False(t.Host.Input.UI.IsPointerOverUI);
    }

    [Fact]
    public void The_topmost_drawn_element_takes_the_click_and_elements_not_drawn_or_not_targets_let_it_through()
    {
        Image below = Square<Image>("below", 100, 100);
        Button belowButton = ButtonOn(below);
        Image above = Square<Image>("above", 150, 150); // a later sibling, drawn over the first
        var aboveCounter = t.Host.CreateObject("above counter").AddComponent<ClickCounter>();
        above.SceneObject.AddComponent<Button>().OnClick.Bind(aboveCounter, nameof(ClickCounter.Count));
        Vector2 overlap = new(200, 200);

        Click(overlap);
        Assert.Equal((0, 1), (counter.clicks, aboveCounter.clicks));

        // Three clicks follow, with the upper square hidden, then not a raycast target, then
        // inactive. Each state is undone before the next, so each must let the click through by
        // itself, taking the lower count from 0 to 3.
        above.Visible = false;
        Click(overlap);
        above.Visible = true;
        above.RaycastTarget = false;
        Click(overlap);
        above.RaycastTarget = true;
        above.SceneObject.SetActive(false);
        Click(overlap);
        Assert.Equal((3, 1), (counter.clicks, aboveCounter.clicks));

        // A plain image drawn on top blocks the button below it.
        above.SceneObject.SetActive(true);
        // The cover spans 0 to 200 on both axes, so the click at (200, 200) falls exactly on its
        // corner. It blocks only because edges count as inside.
        Square<Image>("cover", 0, 0);
        Click(overlap);
        Assert.Equal((3, 1), (counter.clicks, aboveCounter.clicks));
        Assert.Equal(belowButton, UIPointer.ButtonOf(below));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_over_one_enabled_later()
    {
        ButtonOn(Square<Image>("front", 100, 100));
        Canvas back = t.Host.CreateObject("back canvas").AddComponent<Canvas>();
        // Canvases draw from the lowest sort order up, so -1 puts this one beneath although it was
        // created later. Its button has no binding, so a click it took would leave the counter at
        // 0.
        back.SortOrder = -1;
        Image hidden = Square<Image>("behind", 100, 100, back.SceneObject);
        hidden.SceneObject.AddComponent<Button>();

        Click(new Vector2(150, 150));

        Assert.Equal(1, counter.clicks);
        Assert.Equal([back, canvas], t.Host.Render.CanvasesInDrawOrder().ToArray());
    }

    [Fact]
    public void A_hit_on_a_label_reaches_the_button_it_belongs_to()
    {
        Image face = Square<Image>("face", 100, 100);
        ButtonOn(face);
        // The label is a child drawn over the face and covers it fully, so it takes the hit. It
        // has no button of its own; the click has to pass up to its parent's.
        Square<UIText>("label", 100, 100, face.SceneObject).Text = "Play";

        Click(new Vector2(150, 150));

        Assert.Equal(1, counter.clicks);
    }

    [Fact]
    public void A_press_and_release_on_different_buttons_or_on_a_disabled_button_is_no_click()
    {
        ButtonOn(Square<Image>("a", 0, 0));
        Button b = ButtonOn(Square<Image>("b", 500, 0));

        // Both buttons share one counter, so a click credited to either the pressed or the
        // released one would show.
        Click(new Vector2(50, 50), new Vector2(550, 50));
        Click(new Vector2(550, 50), new Vector2(50, 50));
        b.Interactable = false;
        Click(new Vector2(550, 50));

        Assert.Equal(0, counter.clicks);
    }

    [Fact]
    public void A_pointer_outside_the_window_hits_the_element_at_the_edge_it_is_clamped_to()
    {
        ButtonOn(Square<Image>("corner", 880, 1720)); // the top right corner of 1080 x 1920

        Click(new Vector2(5000, 9000));

        Assert.Equal(1, counter.clicks);
    }

    [Fact]
    public void A_rotated_and_scaled_element_is_hit_by_its_own_shape()
    {
        Image diamond = Square<Image>("diamond", 0, 0);
        RectTransform rt = diamond.RectTransform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // Set after the pivot, so this places the square's centre whatever the pivot change did to
        // its position.
        diamond.Transform.Position = new Vector3(540, 960, 0);
        diamond.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);

        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Half the diagonal is 100 * sqrt(2) = 141.42, the distance from centre to tip. A point
        // 135 above the centre is therefore inside, while one at (95, 95) is outside, since 95 +
        // 95 exceeds 141.42.
        Assert.Equal(540f, corners[0].X, 3); // the lower left corner turned to the bottom tip
        Assert.Equal(960f - 141.421f, corners[0].Y, 2);
        Assert.True(rt.ContainsWorldPoint(new Vector2(540, 960 + 135))); // a tip of the diamond, beyond the square's edge
        Assert.False(rt.ContainsWorldPoint(new Vector2(540 + 95, 960 + 95))); // a corner of the unrotated square
        diamond.Transform.LocalScale = new Vector3(0, 1, 1);
        // A zero scale flattens the shape to a line, so even its centre is not a hit.
        Assert.False(rt.ContainsWorldPoint(new Vector2(540, 960)));
    }
}
