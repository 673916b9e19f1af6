/*
 * Loads the demo scene into a headless host, then checks what would be drawn and how the pause
 * button acts on the game's clock. The constructor registers and loads the scene, and a test runs
 * frames before it reads anything. xUnit builds the class anew for each test, so a clock stopped
 * in one cannot reach another.
 */
using System.Numerics;
using PeepRush.App.Cli;
using PeepRush.App.Demo;
using PeepRush.App.Drawing;
using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.UI;

namespace PeepRush.App.Tests;

/// <summary>The app's demo scene, run headless.</summary>
public sealed class DemoSceneTests : IDisposable
{
    private readonly Host host = new();
    private readonly DrawList list = new();

    public DemoSceneTests()
    {
        host.Log.Output = null;
        host.Render.SetScreenSize(1080, 1920);
        PlaySession.AddDemoScene(host.Scenes);
        host.LoadScene(PlaySession.DemoSceneName);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void It_shows_a_lit_track_300_shadowed_peeps_two_translucent_gates_and_a_HUD()
    {
        // Two seconds at 60 frames a second let the level's percentage move off the "0%" that the
        // last assert rules out.
        host.RunFrames(120);
        SceneCollector.Collect(host, list, 1920);

        Assert.True(list.HasCamera);
        Assert.Equal(DemoScene.DefaultPeeps, list.PeepCount);
        Assert.Equal(2, list.Translucent.Count);
        Assert.Equal(new[] { "+15", "300", "×2" }, list.Texts.Select(t => t.Text).Order());
        Assert.NotEmpty(list.Particles);
        Assert.Contains(list.Ui, u => u.Kind == UiKind.Button);
        Assert.Contains(list.Ui, u => u.Text == "LEVEL 3");
        UiItem percent = list.Ui.Single(u => u.Text is not null && u.Text.EndsWith('%'));
        Assert.NotEqual("0%", percent.Text);
    }

    [Fact]
    public void Clicking_the_pause_button_stops_the_games_clock_and_a_second_click_starts_it()
    {
        var input = new ScriptedInput();
        host.Input.Backend = input;
        host.RunFrame(1f / 60f);
        Button pause = host.ActiveScene.RootObjects.Single(o => o.Name == "HUD").Transform.Find("Pause")!.SceneObject.GetComponent<Button>()!;
        Rect r = pause.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        input.State.PointerPosition = r.Center;

        // The press and the release each get a frame of their own: the input is read once a frame,
        // so setting and clearing the button before a single frame would show the host no change.
        void Click()
        {
            input.State.SetMouseButton(0, true);
            host.RunFrame(1f / 60f);
            input.State.SetMouseButton(0, false);
            host.RunFrame(1f / 60f);
        }

        Click();
        Assert.Equal(0f, host.Time.TimeScale);
        Click();
        Assert.Equal(1f, host.Time.TimeScale);
    }
}
