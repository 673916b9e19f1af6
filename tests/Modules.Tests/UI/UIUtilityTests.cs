/*
 * Tests that UI elements land with the chosen anchor on a given viewport, screen or world point.
 * Expected positions are screen pixels counted from the bottom left, and they name the element's
 * bottom-left corner, so they differ from the target point by a share of the element's drawn size.
 * The constructor loads a scene that supplies the camera, the UI manager that becomes the parent
 * of created elements, and the pools that hand out reusable ones.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.UI;
using static Tallowind.Modules.UIUtility;

namespace Tallowind.Modules.Tests;

// The host's screen is 1080 x 1920 unless a test changes it.
public sealed class UIUtilityTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly ModuleScene scene;

    /// <summary>
    /// xUnit makes a new instance for each test, so pooled elements and screen sizes do not carry
    /// over.
    /// </summary>
    public UIUtilityTests() => scene = ModuleScene.Load(w);

    public void Dispose() => w.Dispose();

    private RectTransform Element(Vector2 size)
    {
        RectTransform rect = w.Create("Label").AddComponent<RectTransform>();
        rect.SizeDelta = size;
        return rect;
    }

    [Theory]
    [InlineData(AnchorPoint.TopLeft, 540, 860)]
    [InlineData(AnchorPoint.TopCenter, 440, 860)]
    [InlineData(AnchorPoint.TopRight, 340, 860)]
    [InlineData(AnchorPoint.BottomLeft, 540, 960)]
    [InlineData(AnchorPoint.BottomCenter, 440, 960)]
    [InlineData(AnchorPoint.BottomRight, 340, 960)]
    [InlineData(AnchorPoint.LeftCenter, 540, 910)]
    [InlineData(AnchorPoint.RightCenter, 340, 910)]
    [InlineData(AnchorPoint.Center, 440, 910)]
    public void Each_anchor_puts_its_point_of_a_200_by_100_element_on_the_middle_of_the_screen(AnchorPoint anchor, float x, float y)
    {
        RectTransform rect = Element(new Vector2(200, 100));

        // The target is (540, 960). Center takes off half of each side, 540 - 100 = 440 and 960 -
        // 50 = 910, while TopLeft takes off only the height, 960 - 100 = 860.
        MoveUIElementAtViewportPos(rect, new Vector2(0.5f, 0.5f), anchor);

        Assert.Equal(new Vector3(x, y, 0), rect.Transform.Position);
    }

    [Fact]
    public void The_top_left_of_the_view_takes_the_top_left_corner_and_an_unknown_anchor_moves_nothing()
    {
        w.Host.Render.SetScreenSize(800, 600);
        RectTransform rect = Element(new Vector2(200, 100));
        // (0, 1) is the pixel (0, 600) on this screen; the element hangs 100 below it, so its
        // corner is at y 500.
        MoveUIElementAtViewportPos(rect, new Vector2(0, 1), AnchorPoint.TopLeft);
        Assert.Equal(new Vector3(0, 500, 0), rect.Transform.Position);

        MoveUIElementAtViewportPos(rect, new Vector2(0.5f, 0.5f), (AnchorPoint)9);

        Assert.Equal(new Vector3(0, 500, 0), rect.Transform.Position);
    }

    /// <summary>
    /// The three rows name one point: 0.25 x 1080 = 270 and 0.75 x 1920 = 1440. Centring 200 x 100
    /// there gives (170, 1390).
    /// </summary>
    public static TheoryData<string, Action<RectTransform, ModuleScene>> SamePointThreeWays => new()
    {
        { "viewport", (r, s) => MoveUIElementAtViewportPos(r, new Vector2(0.25f, 0.75f), AnchorPoint.Center) },
        { "screen", (r, s) => MoveUIElementAtScreenPos(r, new Vector2(270, 1440), AnchorPoint.Center) },
        { "world", (r, s) => MoveUIElementAtWorldPos(r, s.Camera.ViewportToWorldPoint(new Vector3(0.25f, 0.75f, 12)), AnchorPoint.Center) },
    };

    [Theory]
    [MemberData(nameof(SamePointThreeWays))]
    public void A_viewport_point_its_screen_point_and_a_world_point_seen_there_place_an_element_alike(string kind, Action<RectTransform, ModuleScene> place)
    {
        // Must come before place, since the world row asks the camera for its point only when it
        // is called. With the camera moved and turned, code that ignored its pose would miss the
        // expected position.
        scene.Camera.Transform.SetPositionAndRotation(new Vector3(3, 4, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        RectTransform rect = Element(new Vector2(200, 100));

        place(rect, scene);

        Vector3 p = rect.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(170, 1390, 0), p) < 0.01f, $"{kind}: {p}");
    }

    [Fact]
    public void A_created_element_is_a_copy_of_the_template_under_the_UI_manager_placed_at_the_point()
    {
        SceneObject template = w.Host.CreateTemplate("Label");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 50);
        UIText text = template.AddComponent<UIText>();

        // The component type passed in is the type returned, so the caller gets the copy's UIText
        // directly. Half the width comes off x, 300 - 50 = 250, and y stays 400.
        UIText copy = InstantiateUIElementAtScreenPos(text, new Vector2(300, 400), AnchorPoint.BottomCenter);

        Assert.NotSame(text, copy);
        Assert.Same(scene.UI.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(250, 400, 0), copy.Transform.Position);
    }

    [Fact]
    public void A_pooled_element_is_placed_under_the_UI_manager_and_goes_back_under_the_pool_when_released()
    {
        SceneObject template = w.Host.CreateTemplate("Notification");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 50);
        Poolable prefab = template.AddComponent<Poolable>();
        // This point is seen at the middle of the screen, so centring 100 x 50 on it gives (540 -
        // 50, 960 - 25) = (490, 935).
        Vector3 world = scene.Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 8));

        Poolable first = scene.Pools.InstantiateUIElementAtWorldPos(prefab, world, AnchorPoint.Center);
        Assert.Same(scene.UI.Transform, first.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(490, 935, 0), first.Transform.Position) < 0.01f);
        first.Release(true);
        Assert.Same(scene.Pools.Transform, first.Transform.Parent);

        Poolable again = scene.Pools.InstantiateUIElementAtScreenPos(prefab, new Vector2(10, 20), AnchorPoint.BottomLeft);

        // The pool gives back the released instance, so its parent and position have to be set
        // again at each hand-out.
        Assert.Same(first, again);
        Assert.Same(scene.UI.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(10, 20, 0), again.Transform.Position);
    }

    [Fact]
    public void On_a_canvas_that_scales_with_the_screen_a_pooled_element_takes_the_canvas_scale_and_its_anchor_still_lands_on_the_point()
    {
        w.Host.Render.SetScreenSize(540, 960); // half the canvas's reference resolution
        // The frame lets the canvas take up the new screen size before an element is placed on it.
        w.Frame();
        SceneObject template = w.Host.CreateTemplate("Notification");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        Poolable prefab = template.AddComponent<Poolable>();

        // The second pass reuses the released element; its scale must come out as 0.5 again and
        // not shrink to 0.25.
        for (int handOut = 0; handOut < 2; handOut++)
        {
            Poolable shown = scene.Pools.InstantiateUIElementAtScreenPos(prefab, new Vector2(270, 480), AnchorPoint.Center);

            Assert.Equal(new Vector3(0.5f, 0.5f, 1f), shown.Transform.LossyScale);
            Assert.Equal(new Vector3(220, 455, 0), shown.Transform.Position); // 200 x 100 drawn as 100 x 50, centred
            shown.Release(true);
        }
    }
}
