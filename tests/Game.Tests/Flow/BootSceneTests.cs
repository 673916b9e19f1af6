using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.Tweening;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.Flow;

/// <summary>The boot flow at 60 frames a second, in a fixture of three scenes: Boot (0), Next (1) and Game (2).</summary>
public sealed class BootSceneTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly ScriptedInput script = new();
    private Image logo = null!;
    private BootSceneGameflow flow = null!;
    private float holderScale = 1f;
    private bool onCanvas;
    private Action<BootSceneGameflow> configure = _ => { };

    public BootSceneTests()
    {
        w.Host.Input.Backend = script;
        w.Host.Scenes.Add("Boot", (h, _) => BuildBoot(h));
        w.Host.Scenes.Add("Next", (h, _) => h.CreateObject("Next Thing"));
        w.Host.Scenes.Add("Game", (h, _) => h.CreateObject("Game Thing"));
    }

    public void Dispose() => w.Dispose();

    /// <summary>One logo under a holder of <see cref="holderScale"/> (on a canvas, if asked), and a flow that moves on to Next.</summary>
    private void BuildBoot(Host h)
    {
        SceneObject? canvas = null;
        if (onCanvas)
        {
            canvas = h.CreateObject("UI");
            canvas.AddComponent<Canvas>();
        }
        SceneObject holder = h.CreateObject("Logos", canvas);
        holder.Transform.LocalScale = new Vector3(holderScale);
        logo = h.CreateObject("Logo", holder).AddComponent<Image>();
        flow = h.CreateObject("Boot Flow").AddComponent<BootSceneGameflow>();
        flow.logos = [logo];
        flow.nextSceneIndex = 1;
        configure(flow);
    }

    /// <summary>Runs frames until the boot scene is gone; the logo's colour and local scale of every frame before that.</summary>
    private List<(Color Color, Vector3 Scale)> RunBoot()
    {
        w.Host.LoadScene("Boot");
        var frames = new List<(Color, Vector3)>();
        while (w.Host.ActiveScene.Name == "Boot" && frames.Count < 1000)
        {
            w.Frame();
            if (w.Host.ActiveScene.Name == "Boot") frames.Add((logo.Color, logo.Transform.LocalScale));
        }
        return frames;
    }

    private static Color Grey(float v) => new(v, v, v, v);

    [Fact]
    public void With_the_defaults_the_logos_fade_in_stay_and_fade_out_and_the_next_scene_comes_after_two_seconds()
    {
        List<(Color Color, Vector3 Scale)> frames = RunBoot();

        // Frame n is frames[n - 1]: in over 0.5 s, shown until 1.5 s, out until 2 s; the sine in-out is halfway at half time,
        // and all four channels move together from transparent black to opaque white.
        Assert.Equal(119, frames.Count);
        Assert.Equal(Grey(0.5f), Round(frames[14].Color));
        Assert.All(frames.GetRange(29, 61), f => Assert.Equal(Color.White, f.Color));
        Assert.Equal(Grey(0.5f), Round(frames[104].Color));
        Assert.Equal("Next", w.Host.ActiveScene.Name);
        Assert.Empty(w.Problems());
    }

    // The zoom spans the whole sequence; a linear zoom is halfway at half time.
    [Theory]
    [InlineData(0.5f, 1f, 0.5f, 120)]
    [InlineData(0.5f, 1f, 1f, 150)]
    [InlineData(1f, 0.5f, 0.5f, 120)]
    [InlineData(0.25f, 0.5f, 0.25f, 60)]
    public void The_next_scene_comes_when_fade_in_delay_and_fade_out_are_over_and_the_zoom_lasts_as_long(float fadeIn, float delay, float fadeOut, int framesToNext)
    {
        configure = f => (f.fadeInTime, f.delayBeforeFadeOut, f.fadeOutTime, f.zoomTweenType) = (fadeIn, delay, fadeOut, Ease.Linear);

        List<(Color Color, Vector3 Scale)> frames = RunBoot();

        Assert.Equal(framesToNext - 1, frames.Count);
        Assert.Equal(1.125f, frames[framesToNext / 2 - 1].Scale.X, 4);
        Assert.Equal("Next", w.Host.ActiveScene.Name);
    }

    // A canvas of the default reference resolution fits a 540 x 960 screen at half scale; that fit is no part of the logo's scale.
    [Theory]
    [InlineData(2f, false, 2.5f)]
    [InlineData(1f, true, 1.25f)]
    [InlineData(2f, true, 2.5f)]
    public void A_logo_zooms_to_its_world_scale_grown_set_as_its_local_scale(float parentScale, bool canvas, float target)
    {
        (holderScale, onCanvas) = (parentScale, canvas);
        w.Host.Render.SetScreenSize(540, 960);
        configure = f => f.zoomTweenType = Ease.Linear;

        List<(Color Color, Vector3 Scale)> frames = RunBoot();

        // Local scale 1: 119 of the 120 frames leave 1/120 of the way to go.
        float last = target - (target - 1f) / 120f;
        Assert.Equal(last, frames[^1].Scale.X, 4);
        Assert.Equal(last, frames[^1].Scale.Y, 4);
    }

    [Fact]
    public void Without_logos_the_timed_sequence_still_runs_and_loads_the_next_scene_by_index()
    {
        configure = f => (f.logos, f.nextSceneIndex) = ([], 2);

        Assert.Equal(119, RunBoot().Count);
        Assert.Equal("Game", w.Host.ActiveScene.Name);
    }

    private BootSkip AddSkip()
    {
        BootSkip skip = w.Create("Skip").AddComponent<BootSkip>();
        skip.gameSceneIndex = 2;
        skip.flows = [flow];
        return skip;
    }

    public static TheoryData<Action<InputState>, bool> SkipInputs => new()
    {
        { s => s.SetKey(Key.Space, true), true },
        { s => s.SetKey(Key.A, true), true },
        { s => s.SetMouseButton(0, true), true },
        { s => s.SetMouseButton(1, true), true },
        { s => s.SetKey(Key.F3, true), false },     // the window's overlay
        { s => s.SetKey(Key.Escape, true), false }, // the window's quit
    };

    [Theory, MemberData(nameof(SkipInputs))]
    public void A_key_or_a_click_skips_to_the_game_at_once(Action<InputState> press, bool skips)
    {
        w.Host.LoadScene("Boot");
        AddSkip();
        w.Frame(10);
        press(script.State);
        w.Frame();

        Assert.Equal(skips ? "Game" : "Boot", w.Host.ActiveScene.Name);
    }

    [Fact]
    public void A_skip_on_the_frame_the_flow_ends_goes_to_the_game_without_a_second_load()
    {
        w.Host.LoadScene("Boot");
        AddSkip();
        w.Frame(119);
        script.State.SetKey(Key.Enter, true);
        w.Frame();

        Assert.Equal("Game", w.Host.ActiveScene.Name);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void The_art_below_a_tinted_logo_fades_with_it_keeping_its_own_colours()
    {
        UIText name = null!;
        Image flame = null!;
        w.Host.Scenes.Add("Tinted", (h, _) =>
        {
            SceneObject root = h.CreateObject("Logo");
            logo = root.AddComponent<Image>();
            (logo.visible, logo.color) = (false, Color.Clear);  // as the logo templates have it
            root.AddComponent<LogoTint>();
            name = h.CreateObject("Name", root).AddComponent<UIText>();
            name.color = new Color(1f, 0.5f, 0f, 1f);
            flame = h.CreateObject("Flame", h.CreateObject("Emblem", root)).AddComponent<Image>();
            flame.color = new Color(0.8f, 0.8f, 0.8f, 0.5f);
            flow = h.CreateObject("Boot Flow").AddComponent<BootSceneGameflow>();
            flow.logos = [logo];
        });
        w.Host.LoadScene("Tinted");
        Assert.Equal(Color.Clear, name.Color);

        w.Frame(15);

        // Halfway through the fade-in the tint is a half-transparent grey.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), Round(name.Color));
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 0.25f), Round(flame.Color));
        w.Frame(15);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), name.Color);
        Assert.False(logo.Visible);
    }

    private static Color Round(Color c) => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));
}
