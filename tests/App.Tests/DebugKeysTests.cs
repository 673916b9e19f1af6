using PeepRush.App.Cli;

namespace PeepRush.App.Tests;

/// <summary>The test keys in the app's runs: off for a player, on with --debug-keys, and carried by a recording into its replay.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class DebugKeysTests
{
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "level result=win level=1")]
    public void W_wins_a_level_only_in_a_run_started_with_the_test_keys(bool debugKeys, string result)
    {
        // Enter plays, then W during the run
        string[] args = ["--headless", "--scene", "Game", "--frames", "200", "--seed", "1", "--press", "60:key:Enter", "--press", "120:key:W"];

        (int status, string output, string error) = ConsoleCapture.Run(() => CommandLine.Run(debugKeys ? [.. args, "--debug-keys"] : args));

        Assert.Equal((0, ""), (status, error));
        if (result.Length > 0) Assert.Contains(result, output);
        else Assert.DoesNotContain("level result=", output);
    }

    [Fact]
    public void A_run_recorded_with_the_test_keys_replays_with_them_without_being_asked()
    {
        string path = Path.Combine(Path.GetTempPath(), $"peeprush-keys-{Guid.NewGuid():N}.jsonl");
        try
        {
            (int recorded, _, string recordError) = ConsoleCapture.Run(() => CommandLine.Run(
                ["--headless", "--scene", "Game", "--frames", "200", "--seed", "1", "--debug-keys", "--press", "60:key:Enter", "--press", "120:key:W", "--record", path]));
            Assert.Equal((0, ""), (recorded, recordError));

            // the recording says the keys were on, so W wins again in the replay
            (int replayedStatus, string replayed, string replayError) = ConsoleCapture.Run(() => CommandLine.Run(["--headless", "--replay", path]));

            Assert.Equal((0, ""), (replayedStatus, replayError));
            Assert.Contains("level result=win level=1", replayed);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
