/*
 * Runs two table-driven checks over the kinds of UI animation: that playing one reaches its target
 * and completes on the right frame, and that resetting one restores its initial value. The tables
 * hold functions to which the test passes itself, so each case builds its animation in that test's
 * scene and reads back the value of interest. Values are turned into a Vector4, which lets one
 * comparison serve positions, angles, scales and colours. Separate tests at the end cover the
 * start jump and delayed calls.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Framework.Tests;

// Frames are 1/60 s, so 60 frames make one second.
public sealed class UIAnimationKindTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly SceneObject canvas;
    private readonly SceneObject element;
    private readonly Image image;

    /// <summary>An element with an image, placed at (10, 20) on a rectangle whose world origin is (100, 50), so world and local values differ.</summary>
    public UIAnimationKindTests()
    {
        // The element ends up at world (100 + 10, 50 + 20) = (110, 70) while its anchored position
        // stays (10, 20), so an animation that confuses the two spaces fails.
        canvas = w.Create("Canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 300);
        canvas.Transform.Position = new Vector3(100, 50, 0);
        element = w.Create("Element", canvas);
        element.AddComponent<RectTransform>().AnchoredPosition = new Vector3(10, 20, 0);
        image = element.AddComponent<Image>();
        // Red is neither end of UI_Color's default fade from white to black, so a reset to the
        // recorded colour cannot be mistaken for either.
        image.Color = Color.Red;
    }

    public void Dispose() => w.Dispose();

    /// <summary>Adds a kind to the element with its fields set before it is created, as scene data does.</summary>
    private T Kind<T>(Action<T>? configure = null) where T : UIAnimation, new()
    {
        // Switching the element off holds back the new component's start-up. Configuring it after
        // the element is on again would be too late for anything it reads on creation.
        element.SetActive(false);
        T kind = element.AddComponent<T>();
        configure?.Invoke(kind);
        element.SetActive(true);
        return kind;
    }

    private static Vector3 Signed(Vector3 degrees) => new(Signed(degrees.X), Signed(degrees.Y), Signed(degrees.Z));
    /// <summary>
    /// An angle read back as 359 becomes -1 and can be compared with a target of -1. Exactly 180 is
    /// left as it is.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
    private static Vector4 V(Vector3 v) => new(v, 0f);
    /// <summary>
    /// Colours use the fourth component for alpha, while the Vector3 overload leaves it at 0.
    /// </summary>
    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Make and Read take the test instance because the table is static and has no scene of its
    /// own. CompletesAtFrame is -1 for an animation without end. AfterOnePass is compared at frame
    /// 60 and AtEnd at frame 600, and null skips the comparison.
    /// </summary>
    public record KindCase(string Name, Func<UIAnimationKindTests, UIAnimation> Make, Func<UIAnimationKindTests, Vector4> Read,
        int CompletesAtFrame, Vector4? AfterOnePass, Vector4? AtEnd)
    {
        public override string ToString() => Name;
    }

    private static readonly Vector4 Start = new(110, 70, 0, 0); // the element's world position
    private static readonly Vector4 AnchoredStart = new(10, 20, 0, 0);

    /// <summary>
    /// Completion frames follow from the passes. UI_Move goes out in 60 frames and back in 60, so
    /// it completes at 120 where it started, while UI_Scale stops at 1.2 after 60 unless ping-pong
    /// adds the way back. UI_LocalMove and UI_Move both aim at (0, -1), but the first in anchored
    /// and the second in world space, so they are read through different properties.
    /// </summary>
    public static TheoryData<KindCase> Defaults => new()
    {
        new("UI_Color fades from white to black once, whatever the graphic's colour",
            t => t.Kind<UI_Color>(k => k.graphic = t.image), t => V(t.image.Color), 60, new(0, 0, 0, 1), new(0, 0, 0, 1)),
        new("UI_DelayedCall waits two seconds",
            t => t.Kind<UI_DelayedCall>(), t => default, 120, null, null),
        new("UI_LocalMove repeats without end",
            t => t.Kind<UI_LocalMove>(), t => V(t.element.GetComponent<RectTransform>()!.AnchoredPosition), -1, null, null),
        new("UI_LocalMove of one loop moves the anchored position to (0, -1)",
            t => t.Kind<UI_LocalMove>(k => k.loopCount = 1), t => V(t.element.GetComponent<RectTransform>()!.AnchoredPosition), 60, new(0, -1, 0, 0), new(0, -1, 0, 0)),
        new("UI_LocalRotate repeats without end",
            t => t.Kind<UI_LocalRotate>(), t => V(t.element.Transform.LocalEulerAngles), -1, null, null),
        new("UI_LocalRotate of one loop turns the local angles to (0, -1, 0)",
            t => t.Kind<UI_LocalRotate>(k => k.loopCount = 1), t => V(Signed(t.element.Transform.LocalEulerAngles)), 60, new(0, -1, 0, 0), new(0, -1, 0, 0)),
        new("UI_Move goes to world (0, -1, 0) and always comes back",
            t => t.Kind<UI_Move>(), t => V(t.element.Transform.Position), 120, new(0, -1, 0, 0), Start),
        new("UI_MoveFromTo repeats without end",
            t => t.Kind<UI_MoveFromTo>(k => { k.rectFrom = t.Marker("From", 0, 0); k.rectTo = t.Marker("To", 200, 100); }),
            t => V(t.element.Transform.Position), -1, null, null),
        new("UI_MoveFromTo of one loop ends on the target's world position in half a second",
            t => t.Kind<UI_MoveFromTo>(k => { k.rectFrom = t.Marker("From", 0, 0); k.rectTo = t.Marker("To", 200, 100); k.loopCount = 1; }),
            t => V(t.element.Transform.Position), 30, null, new(300, 150, 0, 0)),
        new("UI_Scale pops to 1.2 on every axis once",
            t => t.Kind<UI_Scale>(), t => V(t.element.Transform.LocalScale), 60, new(1.2f, 1.2f, 1.2f, 0), new(1.2f, 1.2f, 1.2f, 0)),
        new("UI_Scale with ping-pong goes to 1.2 and back in two passes",
            t => t.Kind<UI_Scale>(k => k.usePingPong = true), t => V(t.element.Transform.LocalScale), 120, new(1.2f, 1.2f, 1.2f, 0), new(1, 1, 1, 0)),
        new("UI_Rotate turns the world angles to (0, 1, 0) once",
            t => t.Kind<UI_Rotate>(), t => V(Signed(t.element.Transform.EulerAngles)), 60, new(0, 1, 0, 0), new(0, 1, 0, 0)),
    };

    /// <summary>
    /// Takes a position relative to the canvas and adds the canvas's own, because
    /// Transform.Position is in world space: (200, 100) becomes (300, 150).
    /// </summary>
    private RectTransform Marker(string name, float x, float y)
    {
        SceneObject o = w.Create(name, canvas);
        RectTransform rect = o.AddComponent<RectTransform>();
        o.Transform.Position = new Vector3(x, y, 0) + canvas.Transform.Position;
        return rect;
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_kind_with_its_defaults_reaches_its_target_and_completes_as_its_loop_settings_say(KindCase c)
    {
        UIAnimation kind = c.Make(this);
        // The same -1 marks endless cases in the table, so one comparison covers both a completion
        // on the right frame and none at all.
        int completedAt = -1;
        kind.SetOnComplete(() => completedAt = w.Host.Time.FrameCount);

        Assert.Same(kind, kind.PlayAnimation());
        w.Frame(60);
        if (c.AfterOnePass is Vector4 pass) AssertNear(pass, c.Read(this));
        // This brings the total to 600 frames, long after the latest finite case at 120, so a
        // value that changes after completion would be caught.
        w.Frame(540);

        Assert.Equal(c.CompletesAtFrame, completedAt);
        Assert.Equal(c.CompletesAtFrame < 0, kind.IsPlayingAnimation);
        if (c.AtEnd is Vector4 end) AssertNear(end, c.Read(this));
    }

    public record ResetCase(string Name, Func<UIAnimationKindTests, UIAnimation> Make, Func<UIAnimationKindTests, Vector4> Read, Vector4 Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// An expected value of default means no rotation, since the element is not turned before the
    /// animation is created. UI_MoveFromTo expects (100, 50), the world position of a marker at (0,
    /// 0) on the canvas.
    /// </summary>
    public static TheoryData<ResetCase> Resets => new()
    {
        new("UI_Color to the graphic's colour on creation", t => t.Kind<UI_Color>(k => k.graphic = t.image), t => V(t.image.Color), V(Color.Red)),
        new("UI_Color to a custom colour", t => t.Kind<UI_Color>(k => { k.graphic = t.image; k.useCustomInitialColor = true; k.initialColor = Color.Green; }),
            t => V(t.image.Color), V(Color.Green)),
        new("UI_LocalMove to the anchored position on creation", t => t.Kind<UI_LocalMove>(),
            t => V(t.element.GetComponent<RectTransform>()!.AnchoredPosition), AnchoredStart),
        new("UI_LocalMove to a custom position, at depth 0", t => t.Kind<UI_LocalMove>(k => { k.useCustomInitialPosition = true; k.initialPosition = new(-5, 5); }),
            t => V(t.element.GetComponent<RectTransform>()!.AnchoredPosition), new(-5, 5, 0, 0)),
        new("UI_LocalRotate to the world rotation on creation", t => t.Kind<UI_LocalRotate>(k => k.rotationVal = new(0, 0, 90)),
            t => V(Signed(t.element.Transform.EulerAngles)), default),
        new("UI_LocalRotate to a custom rotation", t => t.Kind<UI_LocalRotate>(k => { k.useCustomInitialRotation = true; k.initialRotation = new(0, 0, 30); }),
            t => V(Signed(t.element.Transform.EulerAngles)), new(0, 0, 30, 0)),
        new("UI_Move to the world position on creation", t => t.Kind<UI_Move>(), t => V(t.element.Transform.Position), Start),
        new("UI_Move to a custom position", t => t.Kind<UI_Move>(k => { k.useCustomInitialPosition = true; k.initialPosition = new(1, 2); }),
            t => V(t.element.Transform.Position), new(1, 2, 0, 0)),
        new("UI_MoveFromTo to where its start rectangle is now", t => t.Kind<UI_MoveFromTo>(k => { k.rectFrom = t.Marker("From", 0, 0); k.rectTo = t.Marker("To", 200, 100); }),
            t => V(t.element.Transform.Position), new(100, 50, 0, 0)),
        new("UI_Scale to the scale on creation", t => t.Kind<UI_Scale>(k => k.scaleVal = 3), t => V(t.element.Transform.LocalScale), new(1, 1, 1, 0)),
        new("UI_Scale to a custom scale", t => t.Kind<UI_Scale>(k => { k.useCustomInitialScale = true; k.initialScale = new(2, 2, 2); }),
            t => V(t.element.Transform.LocalScale), new(2, 2, 2, 0)),
        new("UI_Rotate to the world rotation on creation", t => t.Kind<UI_Rotate>(k => k.rotationVal = new(0, 0, 90)),
            t => V(Signed(t.element.Transform.EulerAngles)), default),
        new("UI_Rotate to a custom rotation", t => t.Kind<UI_Rotate>(k => { k.useCustomInitialRotation = true; k.initialRotation = new(0, 0, -45); }),
            t => V(Signed(t.element.Transform.EulerAngles)), new(0, 0, -45, 0)),
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void Each_kind_resets_its_element_to_the_recorded_or_custom_initial_value(ResetCase c)
    {
        UIAnimation kind = c.Make(this);
        kind.PlayAnimation();
        // 20 frames leave the kinds partway: a third through a one-second tween, two thirds
        // through UI_MoveFromTo's half second. Cancelling then leaves no running tween to compete
        // with the reset.
        w.Frame(20);
        kind.CancelAnimation(false);
        // Without this check, a reset that did nothing would pass whenever the animation had not
        // changed its element.
        Assert.NotEqual(c.Expected, c.Read(this));

        kind.ResetState();

        AssertNear(c.Expected, c.Read(this));
    }

    [Fact]
    public void UI_MoveFromTo_jumps_to_its_start_rectangle_the_moment_it_plays()
    {
        RectTransform from = Marker("From", 0, 0);
        var kind = Kind<UI_MoveFromTo>(k => { k.rectFrom = from; k.rectTo = Marker("To", 200, 100); k.delay = 1; });
        // The rectangle is moved after creation, so the jump must read its position at play time.
        // No frame is run, and the one-second delay holds back the move but not the jump.
        from.Transform.Position = new Vector3(7, 8, 0);

        kind.PlayAnimation();

        Assert.Equal(new Vector3(7, 8, 0), element.Transform.Position);
    }

    [Fact]
    public void A_delayed_call_in_a_group_holds_the_groups_completion_back_until_its_delay_is_over()
    {
        var group = w.Create("Group").AddComponent<UIAnimationGroup>();
        // The scale ends at frame 30 and the delayed call, with its default two seconds, at frame
        // 120, so the group must wait for the call although it changes nothing on the element.
        group.animations = [Kind<UI_Scale>(k => k.tweenDuration = 0.5f), w.Create("Wait").AddComponent<UI_DelayedCall>()];
        int completedAt = -1;
        group.SetOnComplete(() => completedAt = w.Host.Time.FrameCount);

        group.PlayAnimation();
        w.Frame(180);

        Assert.Equal(120, completedAt);
    }

    [Fact]
    public void A_delayed_call_cancelled_before_its_delay_never_completes()
    {
        var wait = w.Create("Wait").AddComponent<UI_DelayedCall>();
        bool completed = false;
        wait.SetOnComplete(() => completed = true);

        wait.PlayAnimation();
        w.Frame(60);
        // The cancel comes at frame 60 of 120, and running on to frame 180 passes the moment at
        // which the call would have completed.
        wait.CancelAnimation(false);
        w.Frame(120);

        Assert.False(completed || wait.IsPlayingAnimation);
        // The cancelled tween must also be gone from the host, not just kept from calling back.
        Assert.Equal(0, w.Host.Tweens.Count);
    }

    /// <summary>
    /// Allows a distance of 0.001 over all four components, since interpolated values and angles
    /// read back from a rotation need not be exact.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
