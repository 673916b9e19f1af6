using System.CommandLine;
using System.Diagnostics;
using PeepRush.App.Autoplay;
using PeepRush.App.Tools;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench play</c>: the game as a player starts it (boot scene, start screen, level), headless, played
/// by the built-in player with every level starting with <c>--peeps</c> peeps, as <c>--peeps</c> does for
/// a player. Times every frame and prints the median, the 95th percentile and the slowest frame with its
/// stage split, and how many frames took longer than two frames of a 60 Hz screen, split into the frames
/// of a level's start (the track built and the crowd spawned, behind the start screen) and those of play.
/// </summary>
internal static class PlayBench
{
    private const float FrameSeconds = 1f / 60f;
    private const double StallMs = 2 * 1000.0 / 60;

    public static Command Command()
    {
        var peeps = CountOption.Create("--peeps", "Peeps every level starts with.", 10000, max: CrowdSpawner.MAX_CROWD);
        var frames = CountOption.Create("--frames", "Frames played.", 1800);
        var level = CountOption.Create("--level", "The level the run starts on, from 1.", 1, max: 100);
        var cmd = new Command("play", "Frame times of the game played headless by the built-in player, every level starting with N peeps.");
        cmd.Options.Add(peeps);
        cmd.Options.Add(frames);
        cmd.Options.Add(level);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(peeps), p.GetValue(frames), p.GetValue(level))); return 0; });
        return cmd;
    }

    public static string Run(int peeps, int frameCount, int level)
    {
        SceneAssets assets = GameData.Open(null, out List<string> faults)
            ?? throw new InvalidOperationException("The game's assets have faults:\n" + string.Join("\n", faults));
        SharedRandom.Seed(1);
        using var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        PlayerProfile.Current = new PlayerProfile();
        host.SceneLoaded += (_, _) => Cli.PlaySession.SetStartingCrowd(host, peeps);
        host.Input.Backend = new AutoPlayer(host);
        int won = 0;
        Action<LevelOutcome> count = outcome => { if (outcome.Won) won++; };
        LevelReporter.OnLevelFinished += count;
        try
        {
            host.LoadScene(host.Scenes.NameAt(0));
            LevelStarter.StartAt(level - 1);
            return Play(host, peeps, frameCount, level, () => won);
        }
        finally
        {
            LevelReporter.OnLevelFinished -= count;
            GameSceneBench.Close(host);
        }
    }

    private static string Play(Host host, int peeps, int frameCount, int level, Func<int> won)
    {
        var times = new double[frameCount];
        double slowest = -1;
        int slowestFrame = 0, startStalls = 0, playStalls = 0, mostPeeps = 0;
        string slowestSplit = "";
        for (int i = 0; i < frameCount; i++)
        {
            bool running = IsRunning(host);
            host.Timings.Reset();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(FrameSeconds);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            times[i] = ms;
            mostPeeps = Math.Max(mostPeeps, CrowdPeep.NumPeeps);
            // A frame that starts or ends a play (track built, crowd spawned) is a level's start, not play.
            if (ms > StallMs)
            {
                if (running && IsRunning(host)) playStalls++;
                else startStalls++;
            }
            if (ms <= slowest) continue;
            slowest = ms;
            slowestFrame = i + 1;
            slowestSplit = StageSplit.Format(host.Timings);
        }
        Array.Sort(times);
        return $"bench play peeps={peeps} level={level} frames={frameCount} most_peeps={mostPeeps} levels_won={won()} " +
               $"frame_ms={Measure.F(times[frameCount / 2])} p95_ms={Measure.F(times[(int)(frameCount * 0.95)])} max_ms={Measure.F(slowest)} max_frame={slowestFrame} " +
               $"play_frames_over_33ms={playStalls} start_frames_over_33ms={startStalls} {string.Join(' ', slowestSplit.Split(' ').Select(pair => "max." + pair))}";
    }

    /// <summary>Whether a play of a level is under way: the runner is running.</summary>
    private static bool IsRunning(Host host) => host.FindFirst<TileRunner>() is { IsRunning: true };
}
