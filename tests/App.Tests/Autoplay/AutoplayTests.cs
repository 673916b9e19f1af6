using System.Text.Json;
using System.Text.RegularExpressions;
using PeepRush.App.Autoplay;
using PeepRush.App.Cli;
using PeepRush.App.Input;
using PeepRush.App.Tools;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Input;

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
    public void A_peep_pushed_off_its_path_or_round_a_corner_does_not_stand_at_a_wall_for_good_and_the_level_ends()
    {
        // With seed 16, in level 2, one peep stood at the inner corner of the turn for some 7 s, and another,
        // pushed off its path after the last turn, pressed against a greyed-out damage panel and the level never ended.
        using var world = new TestWorld();
        SharedRandom.Seed(16);
        Host host = world.Host;
        GameData.Open(null, out List<string> faults)!.Install(host);
        Assert.Empty(faults);
        host.Input.Backend = new AutoPlayer(host);
        var endFrames = new List<int>();
        int frame = 0;
        Action<LevelOutcome> finished = _ => endFrames.Add(frame);
        LevelReporter.OnLevelFinished += finished;
        try
        {
            host.LoadScene("Game");
            for (; frame < 5000 && endFrames.Count < 2; frame++) world.Frame();
            Assert.True(endFrames.Count == 2, $"after 5000 frames only {endFrames.Count} level(s) ended; peeps left: {CrowdPeep.NumPeeps}");
            // level 2 of this seed takes about 1,200 frames, its end screen included
            Assert.InRange(endFrames[1] - endFrames[0], 1, 1500);
        }
        finally
        {
            LevelReporter.OnLevelFinished -= finished;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_player_plays_through_to_level_10_and_wins_it_and_every_play_of_every_level_ends(int seed)
    {
        // With seeds 1 and 3, level 4 once never ended: the weight landed in level 3, destroyed in the frame that
        // built level 4, was baked into level 4's walkable surface beside its crate stack and closed the track.
        const int FramesPerPlay = 90 * 60;
        using var world = new TestWorld();
        SharedRandom.Seed(seed);
        Host host = world.Host;
        GameData.Open(null, out List<string> faults)!.Install(host);
        Assert.Empty(faults);
        host.Input.Backend = new AutoPlayer(host);
        var outcomes = new List<LevelOutcome>();
        Action<LevelOutcome> finished = outcomes.Add;
        string SoFar() => string.Join(", ", outcomes.Select(o => $"{o.Level} {(o.Won ? "won" : "lost")}"));
        LevelReporter.OnLevelFinished += finished;
        try
        {
            host.LoadScene("Game");
            int playStart = 0, seen = 0;
            for (int frame = 0; !outcomes.Any(o => o.Level == 10); frame++)
            {
                world.Frame();
                if (outcomes.Count > seen) (seen, playStart) = (outcomes.Count, frame);
                if (outcomes.Count >= 60) Assert.Fail($"seed {seed}: 60 plays did not get to level 10: {SoFar()}");
                if (frame - playStart >= FramesPerPlay)
                    Assert.Fail($"seed {seed}: level {LoadedLevel(host)} has not ended after {FramesPerPlay} frames; peeps left: {CrowdPeep.NumPeeps}; the levels so far: {SoFar()}");
            }
            // This player never errs, and every level has its own fixed track: it wins all ten at the first try.
            Assert.Equal(Enumerable.Range(1, 10), outcomes.Where(o => o.Won).Select(o => o.Level));
        }
        finally
        {
            LevelReporter.OnLevelFinished -= finished;
        }
    }

    [Fact]
    public void A_retry_offers_the_same_walls_and_the_player_plays_it_afresh_not_heading_for_a_gate_of_the_lost_play()
    {
        // Level 10 lost by the test key 10 s in, the crowd heading for a gate it never reached. The player kept that
        // choice into the retry, steered the new crowd to that gate's side from the start, took the first wall's
        // "-10" and lost the retry, and every retry after it.
        using var world = new TestWorld();
        SharedRandom.Seed(1);
        Host host = world.Host;
        GameData.Open(null, out List<string> faults)!.Install(host);
        Assert.Empty(faults);
        LevelStarter.StartAt(9);
        host.Input.Backend = new ScriptedPresses(new AutoPlayer(host), host, [new ScriptedPresses.Press(600, Key.G, null)]);
        var outcomes = new List<LevelOutcome>();
        Action<LevelOutcome> finished = outcomes.Add;
        var offers = new List<string>();
        Tile? firstTile = null;
        LevelReporter.OnLevelFinished += finished;
        try
        {
            host.LoadScene("Game");
            for (int frame = 0; frame < 3000 && outcomes.Count < 2; frame++)
            {
                world.Frame();
                TileSpawner? spawner = host.FindFirst<TileSpawner>();
                if (spawner is null || spawner.AllTiles.Count == 0 || ReferenceEquals(spawner.AllTiles[0], firstTile)) continue;
                firstTile = spawner.AllTiles[0];
                offers.Add(WallOffers(spawner));
            }

            Assert.Equal([(10, false), (10, true)], outcomes.Select(o => (o.Level, o.Won)));
            Assert.Equal(2, offers.Count);
            Assert.Equal(offers[0], offers[1]);
            Assert.StartsWith("÷2 | -10", offers[0]);
        }
        finally
        {
            LevelReporter.OnLevelFinished -= finished;
        }
    }

    // What each wall of the track offers, in track order: "÷2 | -10, +5 | +10, …".
    private static string WallOffers(TileSpawner spawner) => string.Join(", ", spawner.AllTiles
        .SelectMany(t => t.GetComponentsInChildren<BonusWall>())
        .Select(w => string.Join(" | ", w.bonuses.Select(g => g.BonusData.Name))));

    private static int LoadedLevel(Host host) => host.FindFirst<LevelManager>()?.CurrentLevel?.LevelIndex ?? 0;

    [GeneratedRegex(@"^level result=(win|lose) level=(\d+) ", RegexOptions.Multiline)]
    private static partial Regex LevelOfResult();

    [Fact]
    public void Autoplay_plays_on_through_the_chain_and_the_analytics_file_has_a_start_and_a_finish_for_each_level_played()
    {
        string path = Path.Combine(Path.GetTempPath(), $"peeprush-autoplay-{Guid.NewGuid():N}.jsonl");
        try
        {
            // with seed 4: levels 1 to 5 won
            (int status, string output, string error) = ConsoleCapture.Run(() =>
                CommandLine.Run(["--headless", "--autoplay", "--frames", "6000", "--seed", "4", "--analytics", path]));

            Assert.Equal((0, ""), (status, error));
            (bool Won, string Level)[] results = LevelOfResult().Matches(output).Select(m => (m.Groups[1].Value == "win", m.Groups[2].Value)).ToArray();
            Assert.True(LongestRunOfWonLevels(results) >= 3, output);

            JsonElement[] reports = File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToArray();
            Assert.All(reports, r => Assert.Equal(JsonValueKind.Object, r.ValueKind));
            string?[] starts = reports.Where(r => r.GetProperty("kind").GetString() == "game_started").Select(r => r.GetProperty("level").GetString()).ToArray();
            (bool, string)[] finishes = reports.Where(r => r.GetProperty("kind").GetString() == "game_finished")
                .Select(r => (r.GetProperty("outcome").GetString() == "win", r.GetProperty("level").GetString()!)).ToArray();
            Assert.Equal(results, finishes);
            // each game reported as it starts and as it ends, in turn; a level still in play when the run ends has only its start
            Assert.Equal(results.Select(r => r.Level), starts.Take(results.Length));
            Assert.InRange(starts.Length - results.Length, 0, 1);
            Assert.Equal(reports.Length, starts.Length + finishes.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // The most levels won one after the other without a loss between, each the level after the one before.
    private static int LongestRunOfWonLevels((bool Won, string Level)[] results)
    {
        int longest = 0, run = 0, last = -1;
        foreach ((bool won, string level) in results)
        {
            if (!won)
            {
                (run, last) = (0, -1);
                continue;
            }
            int number = int.Parse(level);
            run = number == last + 1 ? run + 1 : 1;
            last = number;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    [Fact]
    public void After_a_win_the_next_level_builds_its_own_track_and_crowd_and_the_counters_count_up_from_the_first_peep()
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
