/*
 * Plays the game scene through a scripted keyboard. The scripted input is made the host's backend
 * before the scene loads, and from then on a test sets key states and runs frames so that the
 * game's components see them. Short presses go through one helper, while the steering test holds
 * keys over many frames and reads the steering value between them.
 */
using Tallowind.Framework;
using Tallowind.Platform.Input;

namespace PeepRush.Game.Tests.Flow;

/// <summary>The keyboard on the game scene: the confirm keys, the steering keys and the test keys.</summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly GameScene game = new();
    private readonly ScriptedInput input = new();

    public KeyboardTests()
    {
        game.Host.Input.Backend = input;
        game.Load();
        game.World.Frame();
    }

    public void Dispose() => game.Dispose();

    private GameState? Current => GameInstance.GameflowMgr!.CurrentState;

    /// <summary>
    /// One frame with the key down and one with it up, so the press is seen and a later tap of the
    /// same key counts as a new one.
    /// </summary>
    private void Tap(Key key)
    {
        input.State.SetKey(key, true);
        game.World.Frame();
        input.State.SetKey(key, false);
        game.World.Frame();
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)] // with the test keys on, too: the key that starts the run does not also add peeps
    public void A_confirm_key_on_the_start_screen_presses_tap_to_play_and_adds_no_peeps(Key key)
    {
        int crowd = CrowdPeep.NumPeeps;

        Tap(key);

        Assert.IsType<PlayingGameState>(Current);
        Assert.Equal(crowd, CrowdPeep.NumPeeps);
    }

    [Fact]
    public void A_confirm_key_does_not_press_the_panel_under_an_open_menu()
    {
        ShopMenu shop = game.Find<ShopMenu>();
        shop.Open();
        game.World.Frame();

        Tap(Key.Enter);
        Tap(Key.Space);

        Assert.True(shop.IsOpen);
        Assert.IsType<StartGameState>(Current);
    }

    [Theory]
    [InlineData(true, 20, typeof(WinGameState))]
    [InlineData(false, 0, typeof(PlayingGameState))]
    public void The_test_keys_work_during_a_run_only_while_they_are_on(bool on, int added, Type afterW)
    {
        DebugKeys.Enabled = on;
        Tap(Key.Enter);
        // Counted after Enter has started the run, so the difference after Space is the test key's
        // work alone.
        int crowd = CrowdPeep.NumPeeps;

        Tap(Key.Space);
        int afterSpace = CrowdPeep.NumPeeps;
        Tap(Key.W);

        Assert.Equal(crowd + added, afterSpace);
        Assert.IsType(afterW, Current);
    }

    [Fact]
    public void The_steering_keys_move_the_steering_as_a_drag_does_and_it_stays_where_they_leave_it()
    {
        CrowdControl rig = game.Find<CrowdControl>();
        Tap(Key.Enter);

        input.State.SetKey(Key.Right, true);
        game.World.Frame(10);
        float afterTen = rig.CurrentInput;
        game.World.Frame(60);
        float held = rig.CurrentInput;
        input.State.SetKey(Key.Right, false);
        game.World.Frame(10);
        float released = rig.CurrentInput;
        input.State.SetKey(Key.A, true);
        game.World.Frame(20);

        // Ten frames of a sixtieth of a second each, at keySteerSpeed per second, starting from a
        // centred 0.
        Assert.Equal(10 / 60f * rig.keySteerSpeed, afterTen, 3);
        Assert.Equal((1f, 1f), (held, released)); // a full drag's reach, and no further
        // The value stayed at 1 after the release, so 20 frames of the left key count down from
        // there and not from the centre.
        Assert.Equal(1f - 20 / 60f * rig.keySteerSpeed, rig.CurrentInput, 3);
    }
}
