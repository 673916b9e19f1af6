/*
 * Plays recorded runs through the command line, headless, and compares the result lines it prints
 * with those kept in the last line of each recording. The other two tests take the first recording
 * by name, write altered copies to the temp directory and expect them to be refused or reported as
 * ending differently. The recordings are read from the source tree and are never changed here.
 */
using System.Runtime.CompilerServices;
using PeepRush.App.Cli;

namespace PeepRush.App.Tests.Replays;

/// <summary>
/// Short recorded runs of the real levels, kept as files, still end as they did when they were recorded. A change to
/// the game's rules shows here on purpose: record them again with record-golden.sh beside this file.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class GoldenReplayTests
{
    private const string HowToRecord = "if the game's rules changed on purpose, record the golden replays again: bash tests/App.Tests/Replays/record-golden.sh";

    private static string Folder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "golden");

    /// <summary>
    /// Each recording in the folder becomes a test case by its file name alone, so adding a file
    /// adds a case. Sorting keeps the order the same on each machine.
    /// </summary>
    public static TheoryData<string> Golden() => new(Directory.GetFiles(Folder(), "*.jsonl").Select(Path.GetFileName).Order()!);

    [Theory]
    [MemberData(nameof(Golden))]
    public void A_golden_replay_ends_with_the_result_lines_it_was_recorded_with(string name)
    {
        string file = Path.Combine(Folder(), name);
        string recorded = File.ReadLines(file).Last();

        (int status, string output, string error) = ConsoleCapture.Run(() => CommandLine.Run(["--headless", "--replay", file]));

        Assert.True(status == 0, $"{error}\n{HowToRecord}");
        string[] results = output.Split('\n').Where(l => l.StartsWith("level result=")).ToArray();
        // Without this check a run that printed no result would pass, since the loop below would
        // have nothing to compare.
        Assert.NotEmpty(results);
        // The recorded end line holds more than the results, so each printed line is looked for
        // inside it.
        foreach (string line in results) Assert.Contains(line, recorded);
    }

    [Fact]
    public void A_replay_cut_short_or_from_other_rules_says_where_and_plays_nothing()
    {
        string[] lines = File.ReadAllLines(Directory.GetFiles(Folder(), "*.jsonl").Order().First());
        string cut = Path.Combine(Path.GetTempPath(), $"peeprush-cut-{Guid.NewGuid():N}.jsonl");
        string other = Path.Combine(Path.GetTempPath(), $"peeprush-other-{Guid.NewGuid():N}.jsonl");
        // Dropping the end line leaves one line fewer, and the error is expected at the last line
        // that remains: a recording of 50 lines is reported at 49.
        File.WriteAllLines(cut, lines[..^1]);
        // A 0 put in front of the rules code in the first line makes it differ from the running
        // game's code, while the recorded input stays as it was.
        File.WriteAllLines(other, [lines[0].Replace("\"rules\":\"code ", "\"rules\":\"code 0"), .. lines[1..]]);
        try
        {
            foreach ((string file, string expected) in new[]
            {
                (cut, $"{cut}:{lines.Length - 1}: the file ends without its end line: the recording was cut short; nothing was played."),
                (other, $"{other}:1: was recorded by other rules of the game"),
            })
            {
                (int status, string output, string error) = ConsoleCapture.Run(() => CommandLine.Run(["--headless", "--replay", file]));

                Assert.Equal(1, status);
                Assert.StartsWith($"peeprush: --replay: {expected}", error);
                // Empty output shows that the file was refused before any play was reported.
                Assert.Equal("", output);
            }
        }
        finally
        {
            File.Delete(cut);
            File.Delete(other);
        }
    }

    [Fact]
    public void A_replay_that_ends_otherwise_than_recorded_fails_and_shows_both_endings()
    {
        string[] lines = File.ReadAllLines(Directory.GetFiles(Folder(), "*.jsonl").Order().First());
        string changed = Path.Combine(Path.GetTempPath(), $"peeprush-changed-{Guid.NewGuid():N}.jsonl");
        // Only the recorded ending is altered, so the replay itself still wins. This needs the
        // first recording to be a win of level 1, as the texts below expect.
        File.WriteAllLines(changed, [.. lines[..^1], lines[^1].Replace("result=win", "result=lose")]);
        try
        {
            (int status, _, string error) = ConsoleCapture.Run(() => CommandLine.Run(["--headless", "--replay", changed]));

            Assert.Equal(1, status);
            Assert.Contains("ended otherwise than when it was recorded", error);
            Assert.Contains("recorded: level result=lose level=1", error);
            Assert.Contains("replayed: level result=win level=1", error);
        }
        finally
        {
            File.Delete(changed);
        }
    }
}
