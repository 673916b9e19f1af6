/*
 * Drives the pause menu of the loaded game scene through scripted keys and checks the host's pause
 * state, the panels and the quit request. The constructor puts the scripted input in place, loads
 * the scene and finds the menu; Press and Play then move the game on. A fresh scene stands on the
 * start screen, so tests about a running level call Play first. The last two tests load the scene
 * again, after which the menu field still refers to the old scene.
 */
using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace PeepRush.Game.Tests.UI;

/// <summary>The pause of the game scene, driven by its keys as a player presses them: P pauses, Esc steps back.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly GameScene game = new();
    private readonly ScriptedInput keys = new();
    private readonly PauseMenu menu;

    public PauseMenuTests()
    {
        game.Host.Input.Backend = keys;
        game.Load();
        game.World.Frame(2);
        menu = game.Find<PauseMenu>();
    }

    public void Dispose() => game.Dispose();

    private Host Host => game.Host;
    private bool PanelShown => menu.panel!.ActiveInHierarchy;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call counts as a
    /// new press. Each call therefore moves the game on by two frames.
    /// </summary>
    private void Press(Key key)
    {
        keys.State.SetKey(key, true);
        game.World.Frame();
        keys.State.SetKey(key, false);
        game.World.Frame();
    }

    private void Play()
    {
        game.Find<StartGameState>().Play();
        game.World.Frame(30);
    }

    /// <summary>
    /// A tuple compares by value, so one assertion covers runner, first peep, game time and crowd
    /// size together.
    /// </summary>
    private (Vector3 Runner, Vector3 Peep, double Time, int Peeps) Moving() =>
        (game.Find<TileRunner>().Transform.Position, CrowdPeep.CrowdPeeps[0].Transform.Position, Host.Time.TimeSinceStartExact, CrowdPeep.NumPeeps);

    [Fact]
    public void P_in_a_level_holds_everything_until_it_is_pressed_again()
    {
        Play();
        Press(Key.P);
        // Taken after the press, when the pause already holds; the frames that Press itself runs
        // are not part of the comparison.
        var before = Moving();

        game.World.Frame(180);

        Assert.True(Host.Paused);
        Assert.True(PanelShown);
        Assert.Equal(before, Moving());

        Press(Key.P);
        game.World.Frame(30);
        Assert.False(Host.Paused);
        Assert.False(PanelShown);
        // Guards against a runner that was standing still anyway, which would make the comparison
        // during the pause worthless.
        Assert.NotEqual(before.Runner, Moving().Runner);
    }

    [Fact]
    public void Esc_pauses_a_level_closes_the_settings_first_and_then_resumes()
    {
        Play();
        Press(Key.Escape);
        Assert.True(Host.Paused);

        menu.OpenSettings();
        // The settings lie over the pause panel, so this press closes only them and the level
        // stays paused. The next one resumes.
        Press(Key.Escape);
        Assert.False(menu.settings!.IsOpen);
        Assert.True(Host.Paused);

        Press(Key.Escape);
        Assert.False(Host.Paused);
        Assert.False(Host.QuitRequested);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_confirm_key_presses_resume_but_not_through_the_settings_open_over_the_panel(Key key)
    {
        Play();
        Press(Key.P);
        menu.OpenSettings();
        // The settings have the keys while they are open, so resume must not react beneath them.
        Press(key);
        Assert.True(Host.Paused);

        menu.settings!.Close();
        Press(key);

        Assert.False(Host.Paused);
        Assert.False(PanelShown);
    }

    [Fact]
    public void Esc_on_the_start_screen_quits_at_once_and_closes_an_open_shop_first()
    {
        // Without Play the scene is still on the start screen, where Esc has no level to pause and
        // goes on to quit once nothing is open.
        menu.shop!.Open();
        Press(Key.Escape);
        Assert.False(menu.shop.IsOpen);
        Assert.False(Host.QuitRequested);

        Press(Key.Escape);

        Assert.True(Host.QuitRequested);
        Assert.False(Host.Paused);
    }

    [Fact]
    public void Restart_level_resumes_and_loads_the_scene_again_on_the_same_level()
    {
        Play();
        Host.RequestPause();
        Assert.True(Host.Paused);

        menu.RestartLevel();
        game.World.Frame(2);

        Assert.False(Host.Paused);
        Assert.IsType<StartGameState>(GameInstance.GameflowMgr!.CurrentState);
        // Looked up again because the restart has replaced the scene and its menu.
        Assert.False(game.Find<PauseMenu>().panel!.ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_that_goes_while_paused_leaves_the_host_running()
    {
        // Paused directly through the host. The pause belongs to the host, which outlives the
        // scene, so it would otherwise carry over into the next one.
        Host.RequestPause();
        Assert.True(Host.Paused);

        Host.LoadScene("Game");
        game.World.Frame(2);

        Assert.False(Host.Paused);
    }
}
