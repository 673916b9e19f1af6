using System.Text.RegularExpressions;
using PeepRush.App.Autoplay;
using PeepRush.App.Cli;
using PeepRush.App.Tools;
using Tallowind.Platform;

namespace PeepRush.App.Tests.Autoplay;

/// <summary>The built-in player on the real game, headless: it plays levels through the input alone.</summary>
[Collection(ConsoleCollection.Name)]
public sealed partial class AutoplayTests
{
    [GeneratedRegex(@"^level result=(win|lose) peeps=(\d+) seconds=\d+\.\d\d$", RegexOptions.Multiline)]
    private static partial Regex ResultLine();

    [Fact]
    public void Autoplay_wins_a_level_within_3000_frames_and_the_run_prints_its_result_line()
    {
        (int status, string output, string error) = ConsoleCapture.Run(() =>
            CommandLine.Run(["--headless", "--autoplay", "--frames", "3000", "--seed", "1"]));

        Assert.Equal((0, ""), (status, error));
        Match first = ResultLine().Match(output);
        Assert.True(first.Success, output);
        Assert.Equal("win", first.Groups[1].Value);
        Assert.True(int.Parse(first.Groups[2].Value) > 0, first.Value);
    }

    [Fact]
    public void After_a_win_the_restart_builds_a_new_track_and_crowd_and_the_counters_count_up_from_the_first_peep()
    {
        // The track and the crowd's spread are random; a fixed seed plays the same level every run.
        SharedRandom.Seed(1);
        using var world = new TestWorld();
        Host host = world.Host;
        GameData.Open(null, out List<string> faults)!.Install(host);
        Assert.Empty(faults);
        host.Input.Backend = new AutoPlayer(host);
        var outcomes = new List<LevelOutcome>();
        Action<LevelOutcome> finished = outcomes.Add;
        var counts = new List<(int Count, string Shown)>();
        PeepNumberUI? counter = null;
        Action<int> counted = n => counts.Add((n, counter!.text!.Text));
        LevelReporter.OnLevelFinished += finished;
        try
        {
            host.LoadScene("Game");
            world.Frame();
            // on the playing panel, hidden until play
            counter = Assert.Single(host.FindAll<PeepNumberUI>(includeInactive: true));
            TileSpawner spawner = host.FindFirst<TileSpawner>()!;
            int startCrowd = host.FindFirst<CrowdSpawner>()!.StartSpawnNumber;
            for (int f = 0; f < 3000 && outcomes.Count == 0; f++) world.Frame();
            Assert.True(outcomes.Single().Won);
            List<Tile> firstTrack = spawner.AllTiles.ToList();

            CrowdPeep.OnChangePeepNumber += counted;
            for (int f = 0; f < 300 && CrowdPeep.CrowdPeeps.Count < startCrowd; f++) world.Frame();
            CrowdPeep.OnChangePeepNumber -= counted;

            Assert.Equal(Enumerable.Range(1, startCrowd), counts.Select(c => c.Count));
            Assert.All(counts, c => Assert.Equal(c.Count.ToString(), c.Shown));
            Assert.All(firstTrack, t => Assert.False(t.Exists()));
            Assert.NotEmpty(spawner.AllTiles);
            Assert.DoesNotContain(spawner.AllTiles, firstTrack.Contains);
            Assert.Empty(world.Problems());
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= counted;
            LevelReporter.OnLevelFinished -= finished;
        }
    }
}
