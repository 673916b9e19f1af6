/*
 * Runs loading screens frame by frame, first alone and then as part of a scene load started
 * through the game instance. AddScreen builds a screen with its background image and points both
 * the component's overrides and its two events at the test's log, so the order of entries shows
 * how calls and fades interleave. AddGame puts such screens under a game instance for the load
 * tests. With the default durations a fade takes 60 frames, so the tests stop at frame 59 to look
 * just before the end and run one more to complete it.
 */
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Framework.Tests;

public sealed class LoadingScreenTests : IDisposable
{
    /// <summary>
    /// Opaque and not white, so a fade that touched red, green or blue, or stopped short of full
    /// alpha, would fail the comparisons.
    /// </summary>
    private static readonly Color Ink = new(0.1f, 0.2f, 0.3f, 1f);

    private readonly TestWorld w = new();
    private readonly List<string> log = new();

    public void Dispose() => w.Dispose();

    /// <summary>A loading screen on <paramref name="parent"/> (or a root of its own), its background image on a child.</summary>
    private static T AddScreen<T>(Host host, SceneObject? parent, List<string> log) where T : LoggingLoadingScreen, new()
    {
        SceneObject screen = host.CreateObject("Loading Screen", parent);
        // The image must be in place before the screen component is added:
        // It_starts_hidden_and_clear_keeping_its_colour finds it already hidden and clear without
        // running a frame.
        host.CreateObject("Background", screen).AddComponent<Image>().Color = Ink;
        var manager = screen.AddComponent<T>();
        // Set only after the component exists, which is why the probe's overrides accept a null
        // log.
        manager.log = log;
        manager.onDisplayed.AddListener(() => log.Add("displayed"));
        manager.onHidden.AddListener(() => log.Add("hidden"));
        return manager;
    }

    private (LoggingLoadingScreen Screen, Image Background) Screen()
    {
        LoggingLoadingScreen screen = AddScreen<LoggingLoadingScreen>(w.Host, null, log);
        return (screen, screen.Background);
    }

    [Fact]
    public void It_starts_hidden_and_clear_keeping_its_colour()
    {
        (_, Image background) = Screen();

        Assert.False(background.Visible);
        Assert.Equal(Ink.WithAlpha(0f), background.Color);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // game time stopped: the fade counts real time
    [InlineData(0.25f)]
    public void With_default_durations_the_screen_is_covered_one_second_after_Show_whatever_the_time_scale(float timeScale)
    {
        (LoggingLoadingScreen screen, Image background) = Screen();
        w.Host.Time.TimeScale = timeScale;

        screen.Show();
        Assert.True(background.Visible);
        w.Frame(59);
        Assert.DoesNotContain("displayed", log);
        // A linear fade would stand at 59/60, about 0.983, here. The range rules out a finished
        // fade without fixing the exact curve.
        Assert.InRange(background.Color.A, 0.9f, 0.99f);
        w.Frame();

        Assert.Equal(["show", "displayed"], log);
        Assert.Equal(Ink, background.Color);
    }

    [Fact]
    public void After_Hide_completes_the_background_is_not_drawn_and_clear()
    {
        (LoggingLoadingScreen screen, Image background) = Screen();
        screen.Show();
        w.Frame(60);
        screen.Hide();
        w.Frame(59);
        // One frame before the end the image is nearly clear but must still be drawn; it is
        // switched off only when the fade completes.
        Assert.True(background.Visible);
        w.Frame();

        Assert.Equal(["show", "displayed", "hide", "hidden"], log);
        Assert.False(background.Visible);
        Assert.Equal(Ink.WithAlpha(0f), background.Color);
    }

    [Fact]
    public void Show_on_a_covered_screen_fades_from_one_to_one_and_reports_displayed_again()
    {
        (LoggingLoadingScreen screen, Image background) = Screen();
        screen.Show();
        w.Frame(60);
        screen.Show();
        w.Frame(30);
        // Halfway through the second fade. A fade restarted from clear would be well below 1 here.
        Assert.Equal(1f, background.Color.A);
        w.Frame(30);

        Assert.Equal(["show", "displayed", "show", "displayed"], log);
    }

    [Fact]
    public void A_fade_begun_during_the_other_starts_where_the_screen_is_and_both_report()
    {
        (LoggingLoadingScreen screen, Image background) = Screen();
        screen.Show();
        w.Frame(30);
        // Read from the image instead of assumed, so the check below does not depend on the fade's
        // curve.
        float halfway = background.Color.A;
        screen.Hide();
        w.Frame();
        // One frame of a linear fade moves alpha by about 0.017, so 0.05 allows for a step or two
        // but not for a jump to fully covered.
        Assert.InRange(background.Color.A, halfway - 0.05f, halfway + 0.05f);
        // The fade-in ends 60 frames after Show and the fade-out 60 after Hide, at frame 90. This
        // runs to frame 91, past both.
        w.Frame(60);

        // The fade-in was not stopped: it completed on its own first, then the fade-out.
        Assert.Equal(["show", "hide", "displayed", "hidden"], log);
        Assert.False(background.Visible);
    }

    [Fact]
    public void The_base_draws_no_progress()
    {
        var screen = w.Create("Plain Screen");
        Image background = w.Create("Background", screen).AddComponent<Image>();
        background.type = ImageType.Filled;
        // Differs from the 0.8 passed to SetProgress below, so any write to the fill would show.
        background.fillAmount = 0.3f;
        LoadingScreenManager plain = screen.AddComponent<PlainLoadingScreen>();
        plain.Show();
        w.Frame(60);

        plain.SetProgress(0.8f);

        Assert.Equal(0.3f, background.FillAmount);
        // The image was given no colour here, so the fade-in must bring it back to its default
        // white.
        Assert.Equal(Color.White, background.Color);
        Assert.True(background.Visible);
    }

    [Fact]
    public void A_screen_without_an_image_names_itself()
    {
        w.Create("Bare Screen").AddComponent<PlainLoadingScreen>();
        Assert.Contains(w.Problems(), p => p.Contains("'Bare Screen (PlainLoadingScreen)' needs a UI image on its object or below it"));
    }

    /// <summary>The game instance of scene "First", with the loading screens that <paramref name="screens"/> lists: L a logging one, D a derived one.</summary>
    private void AddGame(Host host, string screens)
    {
        SceneObject game = host.CreateObject("Game");
        var instance = game.AddComponent<GameInstance>();
        instance.scenesInfo = new ScenesInfo(["First", "Second"]);
        // ToArray runs the query, so the screens are created in the order of the letters, and
        // managers keeps that order: "DL" puts the derived screen first. The explicit type
        // argument makes the array a PersistentManager[] and not an array of the screen type.
        instance.managers = screens.Select(c => c == 'D'
            ? AddScreen<DerivedLoadingScreen>(host, game, log)
            : AddScreen<LoggingLoadingScreen>(host, game, log)).ToArray<PersistentManager>();
    }

    [Fact]
    public void A_load_through_the_game_instance_fades_in_tells_the_managers_loads_with_progress_then_fades_out()
    {
        w.Host.Scenes.Add("First", (h, _) => AddGame(h, "L"));
        w.Host.Scenes.Add("Second", (h, _) => h.CreateObject("Level"));
        w.Host.LoadScene("First");
        // Added after "First" has loaded, so only the load of "Second" reaches the log.
        w.Host.SceneLoaded += (scene, _) => log.Add("loaded " + scene.Name);
        GameInstance instance = GameInstance.Instance!;
        // With game time stopped, the whole sequence has to advance on real time.
        w.Host.Time.TimeScale = 0f;

        GameInstance.LoadScene("Second");
        int frames = 0;
        // The cap makes a load that never finishes fail the assertions below instead of looping
        // for ever.
        while (!log.Contains("hidden") && frames < 300)
        {
            Assert.True(instance.SceneLoading is not null || !log.Contains("displayed"), "the routine is kept until the screen is clear");
            w.Frame();
            frames++;
        }

        Assert.Equal(["show", "displayed", "exit", "progress 0", "progress 0.5", "loaded Second", "progress 1", "hide", "hidden"], log);
        Assert.Equal("Second", w.Host.ActiveScene.Name);
        Assert.Null(instance.SceneLoading);
        // Fade-in over frames 1..60, the load over 61..62, one frame more, then progress 1 and the fade-out over 63..122.
        Assert.Equal(122, frames);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void The_game_instance_takes_the_first_manager_that_is_a_loading_screen_a_subclass_included()
    {
        w.Host.Scenes.Add("First", (h, _) => AddGame(h, "DL"));
        w.Host.Scenes.Add("Second", (h, _) => { });
        w.Host.LoadScene("First");
        GameInstance instance = GameInstance.Instance!;

        Assert.IsType<DerivedLoadingScreen>(instance.LoadingScreenMgr);
        Assert.Same(instance.managers[0], GameInstance.GetPersistentManager<LoadingScreenManager>());
        GameInstance.LoadScene("Second");
        // Well beyond the 122 frames that the load with one screen takes.
        w.Frame(200);

        // Both hear that the scene exits; only the first covers the screen and hears the progress.
        Assert.Equal(["show", "displayed", "exit", "exit", "progress 0", "progress 0.5", "progress 1", "hide", "hidden"], log);
    }
}

/// <summary>
/// Overrides nothing, so the tests that add it see the base class's own behaviour.
/// </summary>
public sealed class PlainLoadingScreen : LoadingScreenManager;
