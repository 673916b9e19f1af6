using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.UI;

/// <summary>An animated panel: a title that pops in and a backdrop that fades in, as the game's panels do.</summary>
public sealed class PanelTests : IDisposable
{
    private static readonly Vector3 OwnScale = new(2, 2, 2);

    private readonly TestWorld t = new();
    private readonly BaseUIPanel panel;
    private readonly UIAnimationGroup group;
    private readonly Transform title;
    private readonly Image backdrop;

    public PanelTests()
    {
        SceneObject canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject root = t.Create("Panel", canvas);
        root.AddComponent<RectTransform>();
        backdrop = root.AddComponent<Image>();
        backdrop.Color = new Color(0, 0, 0, 0.6f);
        title = t.Create("Title", root).Transform;
        title.LocalScale = OwnScale;
        var pop = title.SceneObject.AddComponent<PanelScalePop>();
        pop.fromScale = 0.5f;
        pop.duration = 0.5f;
        var fade = root.AddComponent<PanelFadeIn>();
        fade.graphics = [backdrop];
        fade.duration = 0.25f;
        group = root.AddComponent<UIAnimationGroup>();
        group.animations = [pop, fade];
        panel = root.AddComponent<BaseUIPanel>();
        panel.animationGroup = group;
        t.Frame();
        panel.SetVisibility(false);
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Every_showing_replays_the_animations_from_their_start_up_to_the_elements_own_look()
    {
        panel.SetVisibility(true);
        t.Frame(60);
        Assert.Equal(OwnScale, title.LocalScale);
        Assert.Equal(0.6f, backdrop.Color.A, 3);
        panel.SetVisibility(false);

        panel.SetVisibility(true);

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(OwnScale * 0.5f, title.LocalScale);
        Assert.Equal(0f, backdrop.Color.A);
        Assert.True(group.IsPlayingAnimation);
    }

    [Fact]
    public void Hiding_while_the_animations_run_stops_them_where_they_are_without_their_completion()
    {
        int completions = 0;
        group.SetOnComplete(() => completions++);
        panel.SetVisibility(true);
        t.Frame(10);

        panel.SetVisibility(false);
        Vector3 stoppedAt = title.LocalScale;
        t.Frame(60);

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(group.IsPlayingAnimation);
        Assert.Equal(0, completions);
        Assert.Equal(stoppedAt, title.LocalScale);
        Assert.NotEqual(OwnScale, stoppedAt);

        panel.SetVisibility(true);
        t.Frame(60);
        Assert.Equal(1, completions);
    }
}
