using System.Text.RegularExpressions;
using PeepRush.App.Autoplay;
using PeepRush.App.Cli;
using PeepRush.App.Tools;
using Tallowind.Modules;
using Tallowind.Platform;

namespace PeepRush.App.Tests.Autoplay;

/// <summary>The built-in player on the real game, headless: it plays levels through the input alone.</summary>
[Collection(ConsoleCollection.Name)]
public sealed partial class AutoplayTests
{
    [GeneratedRegex(@"^level result=(win|lose) level=\d+ peeps=(\d+) seconds=\d+\.\d\d$", RegexOptions.Multiline)]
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
    public void After_a_win_the_next_level_builds_its_own_track_and_crowd_and_the_counters_count_up_from_the_first_peep()
    {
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
            CrowdSpawner crowd = host.FindFirst<CrowdSpawner>()!;
            for (int f = 0; f < 3000 && outcomes.Count == 0; f++) world.Frame();
            Assert.True(outcomes.Single().Won);
            List<Tile> firstTrack = spawner.AllTiles.ToList();

            // The player taps "Next level": the level's starting crowd is set as the level loads, and then spawned.
            CrowdPeep.OnChangePeepNumber += counted;
            for (int f = 0; f < 300 && (counts.Count == 0 || CrowdPeep.CrowdPeeps.Count < crowd.StartSpawnNumber); f++) world.Frame();
            CrowdPeep.OnChangePeepNumber -= counted;

            Assert.Equal(2, host.FindFirst<LevelManager>()!.CurrentLevel!.LevelIndex);
            Assert.Equal(Enumerable.Range(1, crowd.StartSpawnNumber), counts.Select(c => c.Count));
            Assert.All(counts, c => Assert.Equal(c.Count.ToString(), c.Shown));
            Assert.All(firstTrack, t => Assert.False(t.Exists()));
            TileSpawner nextTrack = host.FindFirst<TileSpawner>()!;
            Assert.NotSame(spawner, nextTrack);
            Assert.NotEmpty(nextTrack.AllTiles);
            Assert.Empty(world.Problems());
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= counted;
            LevelReporter.OnLevelFinished -= finished;
        }
    }
}
