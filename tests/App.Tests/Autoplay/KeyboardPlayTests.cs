/*
 * Runs the game in a test world with a scripted keyboard as its input backend, until two levels
 * are reported finished or 6000 frames have passed. The backend's Read sets the keys from what the
 * scene holds: Enter for a panel with a main button, otherwise an arrow that closes the gap
 * between the pilot's answer and the rig's input. Results arrive through a static event, so the
 * test subscribes before it loads the scene.
 */
using PeepRush.App.Autoplay;
using PeepRush.App.Tools;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace PeepRush.App.Tests.Autoplay;

/// <summary>The real game played with the keyboard alone, headless: no pointer, no touch.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// A player at the keyboard: Enter on a panel a second after it shows, and during a run the arrow key towards where
    /// the built-in pilot would steer, let go once the steering is there.
    /// </summary>
    private sealed class KeyboardPlayer(Host host) : IInputBackend
    {
        private readonly CrowdPilot pilot = new(host);
        private double panelSince = -1;
        private UIPanel? panel;

        public void Read(InputState state)
        {
            // Keys are let go on each read, so a press lasts until the next read unless a line
            // below sets it again.
            state.SetKey(Key.Enter, false);
            state.SetKey(Key.Left, false);
            state.SetKey(Key.Right, false);
            UIPanel? shown = GameInstance.GameflowMgr?.UIManager?.CurrentPanel;
            if (shown.Exists() && shown.mainButton.Exists())
            {
                // A panel not seen on the last read only starts the clock. Pressing Enter restarts
                // it, so a panel that stays up gets Enter again after another second.
                if (!ReferenceEquals(shown, panel)) (panel, panelSince) = (shown, host.Time.TimeSinceStartExact);
                else if (host.Time.TimeSinceStartExact - panelSince > 1 && !state.IsKeyDown(Key.Enter))
                {
                    state.SetKey(Key.Enter, true);
                    panelSince = host.Time.TimeSinceStartExact;
                }
                return;
            }
            panel = null;
            CrowdControl? rig = host.FindFirst<CrowdControl>();
            if (rig is null) return;
            // With the pilot at 0.3 and the rig at 0.1 the gap is 0.2 and Right is held; within
            // 0.05 neither arrow is.
            float off = pilot.Input() - rig.CurrentInput;
            if (off > 0.05f) state.SetKey(Key.Right, true);
            else if (off < -0.05f) state.SetKey(Key.Left, true);
        }
    }

    [Fact]
    public void The_keyboard_alone_starts_steers_wins_a_level_and_goes_on_to_the_next()
    {
        using var world = new TestWorld();
        SharedRandom.Seed(1);
        GameData.Open(null, out List<string> faults)!.Install(world.Host);
        Assert.Empty(faults);
        world.Host.Input.Backend = new KeyboardPlayer(world.Host);
        var levels = new List<LevelOutcome>();
        Action<LevelOutcome> finished = levels.Add;
        LevelReporter.OnLevelFinished += finished;
        try
        {
            world.Host.LoadScene("Game");
            float steered = 0f;
            for (int frame = 0; frame < 6000 && levels.Count < 2; frame++)
            {
                world.Frame();
                if (world.Host.FindFirst<CrowdControl>() is CrowdControl rig) steered = MathF.Max(steered, MathF.Abs(rig.CurrentInput));
            }

            Assert.True(levels.Count == 2, $"{levels.Count} level(s) finished in 6000 frames");
            Assert.Equal((1, true), (levels[0].Level, levels[0].Won));
            Assert.True(levels[0].Peeps > 0, "no peep reached the door");
            Assert.True(steered > 0.3f, $"the crowd was steered at most {steered} off the middle");
            // Enter on the win panel pressed Next level
            Assert.Equal(2, levels[1].Level);
        }
        finally
        {
            // The event is static and outlives this test; left subscribed, the list would go on
            // collecting levels finished by later tests.
            LevelReporter.OnLevelFinished -= finished;
        }
    }
}
