using PeepRush.App.Autoplay;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Balance;

/// <summary>What one play of one level came to, and the crowd's size against the track builder's estimate at each tile.</summary>
internal sealed record RunRecord(int Level, int Run, bool Finished, LevelOutcome Outcome, int[] CrowdAtTile, IntRange[] Estimates, PanelChoices Panels, ScreenCoverage Screen);

/// <summary>
/// Plays one level once, headless, with the built-in player of a given skill, on the calling thread's own host:
/// the game's class-wide state is per thread, so runs on other threads share nothing with this one.
/// </summary>
internal static class BalanceRun
{
    public const string GameScene = "Game";
    public const float FrameSeconds = 1f / 60f;
    /// <summary>A run that has not ended after this many game seconds is given up (the start screen's wait included).</summary>
    public const float MaxSeconds = 240f;
    private const int ScreenLookEvery = 10;

    public static RunRecord Play(SceneAssets assets, int level, int run, int gameSeed, PlayerSkill skill, int? trackSeed)
    {
        // Each run has a host of its own, and with it its own generator, level and track seed.
        using var host = new Host();
        SharedRandom.Seed(gameSeed);
        LevelStarter.StartAt(level - 1);
        TileSpawner.OverrideTrackSeed(trackSeed);
        LevelOutcome? outcome = null;
        Action<LevelOutcome> finished = o => outcome ??= o;
        LevelReporter.OnLevelFinished += finished;
        try
        {
            assets.Install(host);
            host.Render.SetScreenSize(Window.WindowOptions.DefaultWidth, Window.WindowOptions.DefaultHeight);
            host.Input.Backend = new AutoPlayer(host, skill);
            host.LoadScene(GameScene);
            var crowd = new List<int>();
            TileRunner? runner = null;
            var panels = new PanelWatch();
            bool watching = false;
            var screen = new ScreenCover();
            int maxFrames = (int)(MaxSeconds / FrameSeconds);
            for (int frame = 0; frame < maxFrames && outcome is null; frame++)
            {
                host.RunFrame(FrameSeconds);
                runner ??= host.FindFirst<TileRunner>();
                // The track is built by the time the run starts.
                if (!watching && runner is not null && runner.IsRunning)
                {
                    panels.Watch(host);
                    watching = true;
                }
                panels.Step();
                // What the player sees, a few times a second while the crowd runs.
                if (runner is not null && runner.IsRunning && frame % ScreenLookEvery == 0) screen.Look(host, Reach(host, runner));
                // The crowd as the runner steps onto each tile, while the run is on.
                if (runner is not null && runner.IsRunning && CrowdPeep.NumPeeps > 0)
                    while (crowd.Count <= runner.CurrentTileIndex) crowd.Add(CrowdPeep.NumPeeps);
            }
            IntRange[] estimates = host.FindFirst<TileSpawner>()?.Estimates.ToArray() ?? [];
            return new RunRecord(level, run, outcome is not null, outcome ?? new LevelOutcome(level, false, 0, MaxSeconds, LossCause.None), crowd.ToArray(), estimates, panels.Result(), screen.Result());
        }
        finally
        {
            LevelReporter.OnLevelFinished -= finished;
            EndScenes(host);
        }
    }

    // How far the crowd runs in the screen check's time ahead, at the runner's full pace on the tile it is on.
    private static float Reach(Host host, TileRunner runner)
    {
        IReadOnlyList<Tile>? tiles = host.FindFirst<TileSpawner>()?.AllTiles;
        if (tiles is null || runner.CurrentTileIndex >= tiles.Count) return 0f;
        Tile tile = tiles[runner.CurrentTileIndex];
        return ScreenCover.AheadSeconds * TilePath.Length(tile.Transform, tile.EndPos) / runner.timeOnTile;
    }

    // Destroys every object, so that each component's end runs before the host goes, as a play session's does.
    private static void EndScenes(Host host)
    {
        foreach (SceneObject root in host.AllRootObjects().ToList()) host.Destroy(root);
        host.RunFrame(0f);
    }
}
