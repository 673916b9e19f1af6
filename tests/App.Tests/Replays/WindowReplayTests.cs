namespace PeepRush.App.Tests.Replays;

/// <summary>The window and headless play the same game for the same seed, frame step and input, and a window's recording plays back headless.</summary>
public sealed class WindowReplayTests
{
    [WindowFact]
    [Trait("Category", "Window")]
    public void A_window_run_plays_as_headless_and_its_recording_plays_back_headless_to_every_peeps_position()
    {
        string folder = Directory.CreateTempSubdirectory("peeprush-window-replay-").FullName;
        string Path_(string name) => Path.Combine(folder, name);
        // The built-in player is the scripted input: it reads only what the game shows. No --dt: the window's default
        // frame step is headless's, and the clock plays no part. The size is given, or a window fitted to a small
        // screen would play on a smaller screen than headless (the screen's size is input too: a recording keeps it).
        string[] run = ["--scene", "Game", "--autoplay", "--seed", "5", "--size", "540x960", "--frames", "900"];
        try
        {
            AppProcess.Result window = AppProcess.Run([.. run, "--record", Path_("window.jsonl"), "--positions", Path_("window.txt")], inWindow: true);
            AppProcess.Result headless = AppProcess.Run([.. run, "--headless", "--positions", Path_("headless.txt")]);
            AppProcess.Result replayed = AppProcess.Run(["--headless", "--replay", Path_("window.jsonl"), "--positions", Path_("replayed.txt")]);

            foreach (AppProcess.Result r in new[] { window, headless, replayed }) Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            string[] results = Results(window);
            Assert.NotEmpty(results);
            Assert.Equal(results, Results(headless));
            Assert.Equal(results, Results(replayed));
            string[] peeps = File.ReadAllLines(Path_("window.txt"));
            Assert.True(peeps.Length > 10, $"only {peeps.Length} peeps at the end");
            Assert.Equal(peeps, File.ReadAllLines(Path_("headless.txt")));
            Assert.Equal(peeps, File.ReadAllLines(Path_("replayed.txt")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string[] Results(AppProcess.Result r) => r.Output.Split('\n').Where(l => l.StartsWith("level result=")).ToArray();
}
