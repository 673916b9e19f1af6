/*
 * Checks how BaseUIPanel plays and stops its animation group as it is shown and hidden. The
 * constructor builds a panel with three animations, gives it one frame and hides it, so both tests
 * begin with a hidden panel. They then switch the visibility and read position, scale and colour
 * from the elements themselves. Frames are run only where an animation should advance, and a check
 * directly after SetVisibility sees what that call did alone.
 */
using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.UI;

/// <summary>
/// An animated panel as the game's panels are built: a title that drops in from above, a button that springs in
/// from nothing, a backdrop that fades in from clear.
/// </summary>
public sealed class PanelTests : IDisposable
{
    /// <summary>
    /// Both the title's resting position and the target of its drop. The hiding test also uses it
    /// to tell a stopped title from a landed one.
    /// </summary>
    private static readonly Vector3 TitleLanding = new(0, 260, 0);
    private static readonly Color Veil = new(0, 0, 0, 0.6f);

    private readonly TestWorld t = new();
    private readonly BaseUIPanel panel;
    private readonly UIAnimationGroup group;
    private readonly RectTransform title;
    private readonly Transform button;
    private readonly Image backdrop;

    public PanelTests()
    {
        SceneObject canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject root = t.Create("Panel", canvas);
        root.AddComponent<RectTransform>();
        backdrop = root.AddComponent<Image>();
        backdrop.Color = Veil;
        var fade = root.AddComponent<UI_Color>();
        fade.graphic = backdrop;
        fade.fromColor = Veil.WithAlpha(0);
        fade.toColor = Veil;
        fade.duration = 0.25f;
        // With its own start value, an animation can begin again from clear although the last
        // showing left the backdrop at its full colour. The title's 1300 and the button's zero
        // scale serve the same end.
        fade.useCustomInitialColor = true;
        fade.initialColor = Veil.WithAlpha(0);

        title = t.Create("Title", root).AddComponent<RectTransform>();
        title.AnchoredPosition = TitleLanding;
        var drop = title.SceneObject.AddComponent<UI_LocalMove>();
        drop.moveVal = TitleLanding;
        drop.TweenDuration = 0.5f;
        drop.loopCount = 1;
        drop.useCustomInitialPosition = true;
        drop.initialPosition = new Vector2(0, 1300);

        button = t.Create("Button", root).Transform;
        button.SceneObject.AddComponent<RectTransform>();
        var pop = button.SceneObject.AddComponent<UI_Scale>();
        pop.scaleVal = 1f;
        pop.tweenDuration = 0.4f;
        // Delay and tween together make 0.7, the longest of the three animations, so the group is
        // finished only when the button is.
        pop.delay = 0.3f;
        pop.useCustomInitialScale = true;
        pop.initialScale = Vector3.Zero;

        group = root.AddComponent<UIAnimationGroup>();
        group.animations = [fade, drop, pop];
        panel = root.AddComponent<BaseUIPanel>();
        panel.animationGroup = group;
        t.Frame();
        // Hidden only after a frame has run, with the fields and the animation group already set.
        panel.SetVisibility(false);
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Every_showing_replays_the_animations_from_their_start_up_to_the_elements_own_look()
    {
        panel.SetVisibility(true);
        // Sixty frames are enough for the whole group, the delayed button included.
        t.Frame(60);
        Assert.Equal(TitleLanding, title.AnchoredPosition);
        Assert.Equal(Vector3.One, button.LocalScale);
        Assert.Equal(0.6f, backdrop.Color.A, 3);
        Assert.False(group.IsPlayingAnimation);
        panel.SetVisibility(false);

        panel.SetVisibility(true);

        Assert.True(panel.SceneObject.ActiveSelf);
        // No frame has run since the panel was shown again, so the start values must be applied by
        // the showing itself, or the finished look would flash up first.
        Assert.Equal(new Vector3(0, 1300, 0), title.AnchoredPosition);
        Assert.Equal(Vector3.Zero, button.LocalScale);
        Assert.Equal(0f, backdrop.Color.A);
        Assert.True(group.IsPlayingAnimation);
    }

    [Fact]
    public void Hiding_while_the_animations_run_stops_them_where_they_are_without_their_completion()
    {
        int completions = 0;
        group.SetOnComplete(() => completions++);
        panel.SetVisibility(true);
        // Long enough for the title to leave its start, too short for it to land.
        t.Frame(10);

        panel.SetVisibility(false);
        Vector3 stoppedAt = title.AnchoredPosition;
        t.Frame(60);

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(group.IsPlayingAnimation);
        Assert.Equal(0, completions);
        Assert.Equal(stoppedAt, title.AnchoredPosition);
        // Rules out a hide that jumps to the end of the animations.
        Assert.NotEqual(TitleLanding, stoppedAt);

        panel.SetVisibility(true);
        t.Frame(60);
        // The callback was set once, before the interrupted run. It stays in place, and only the
        // run that finishes calls it.
        Assert.Equal(1, completions);
    }
}
