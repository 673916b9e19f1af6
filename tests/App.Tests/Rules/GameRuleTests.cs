/*
 * Makes one edit at a time to a full copy of the game's assets and checks how the command line
 * refuses it. Each row of Edits gives a file, the text to replace, the replacement and the
 * expected fault, with a '§' in the replacement where the fault should be placed. The test writes
 * the edited file, runs validate and then a one-frame play on the same folder, and compares the
 * fault lines of both. Position turns the marker's offset into the line and column that the
 * message must show. Each case has its own folder, so edits never add up.
 */
using PeepRush.App.Cli;

namespace PeepRush.App.Tests.Rules;

/// <summary>
/// One-line edits of a copy of the game's own assets, each a value the game's components cannot run with (or with
/// which a level could never end). Each is refused alike by <c>validate</c> and by play, before a frame runs, at
/// the value's place in the file and naming the field.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class GameRuleTests : IDisposable
{
    /// <summary>
    /// These paths are relative to the asset folder and are also matched against the fault
    /// messages, so they keep forward slashes.
    /// </summary>
    private const string Game = "scenes/Game.scene.json";
    private const string Boot = "scenes/Boot.scene.json";
    private const string Level3 = "templates/levels/Level03.template.json";
    private const string Peep = "templates/peeps/Peep.template.json";

    // A fault inside an entry of a list of values is placed at the list.
    private const string TileTypes = """
        "tileTypes": [
                { "name": "Bonus", "tiles": ["@tiles/BonusTile"], "randomTilesNumBetween": { "min": 2, "max": 4 } },
                { "name": "Damage", "tiles": ["@tiles/DamageTile2"], "randomTilesNumBetween": { "min": 3, "max": 5 } },
        """;

    /// <summary>
    /// This must match the template character for character, indentation and line breaks included,
    /// because it is searched for literally. Reformatting the asset means changing it here as well.
    /// </summary>
    private const string SpeedCurve = """
        "speedEvoDistance": { "keys": [
                { "time": 0, "value": 0, "inTangent": 0, "outTangent": 8 },
                { "time": 1, "value": 7, "inTangent": 3, "outTangent": 3 },
                { "time": 4, "value": 13, "inTangent": 0, "outTangent": 0 },
              ] }
        """;

    /// <summary>
    /// Each copy ends in a comma and a line break, so that any number can go before the first
    /// object of a scene. The row that uses it adds 100 copies and then one more: at ten colliders
    /// each, 100 copies make exactly the 1000 allowed, and the last one brings 1010. The fault is
    /// therefore placed at that last copy, trimmed so that the marker stands at its brace and not
    /// at its indentation.
    /// </summary>
    private static string CrateStacks(int count) => string.Concat(Enumerable.Repeat("    { \"use\": \"obstacles/CrateStack\" },\n", count));

    /// <summary>
    /// The random part of the name keeps cases and parallel runs from meeting in one folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"peeprush-rules-{Guid.NewGuid():N}");

    /// <summary>
    /// Runs again for each row, as xUnit builds a new instance per case, so a row starts from
    /// unedited assets. The price is a full copy of the asset folder per row.
    /// </summary>
    public GameRuleTests() => Copy(AssetsFolder(), folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The file, the text to find in it (once), what it becomes with '§' where the fault is placed, and what the fault says there.</summary>
    public static TheoryData<string, string, string, string> Edits => new()
    {
        // indices into the scenes table
        { Boot, "\"nextSceneIndex\": 1", "\"nextSceneIndex\": §5", "Boot Flow BootSceneGameflow.nextSceneIndex: expected the index of a scene of the scenes table, from 0 to 4, found 5" },
        { Boot, "\"gameSceneIndex\": 2", "\"gameSceneIndex\": §-1", "Boot Flow BootSkip.gameSceneIndex: expected the index of a scene of the scenes table, from 0 to 4, found -1" },
        // durations and speeds that reach a tween or a division
        { "templates/ui/FlyingCoin.template.json", "\"tweenDuration\": 0.15", "\"tweenDuration\": §-1", "UI_Scale.tweenDuration: expected a number of 0 or more, found -1" },
        { "templates/ui/WinPanel.template.json", "\"duration\": 0.3", "\"duration\": §\"Infinity\"", "UI_Color.duration: expected a number of 0 or more, found Infinity" },
        { "templates/ui/FlyingCoin.template.json", "\"speedRandomness\": 300", "\"speedRandomness\": §1900", "UI_MoveAlongPath.speedRandomness: expected less than speed (1900), found 1900" },
        { Peep, "\"fullSpeed\": 7", "\"fullSpeed\": §0", "Peep PeepRunCycle.fullSpeed: expected a positive number, found 0" },
        { Game, "\"turnTime\": 0", "\"turnTime\": §-1", "Runner/Game Camera CrowdFollowCamera.turnTime: expected a number of 0 or more, found -1" },
        // the steering's width: the crowd's target moves across it
        { Game, "\"range\": 5", "\"range\": §\"Infinity\"", "Runner/Steering Rig CrowdControl.range: expected a number from 0 to 100, found Infinity" },
        { Game, "\"range\": 5", "\"range\": §1e30", "Runner/Steering Rig CrowdControl.range: expected a number from 0 to 100" },
        // lists and references that must be set
        { Game, "\"@levels/Level01\", \"@levels/Level02\", \"@levels/Level03\", \"@levels/Level04\", \"@levels/Level05\",\n          \"@levels/Level06\", \"@levels/Level07\", \"@levels/Level08\", \"@levels/Level09\", \"@levels/Level10\",", "", "Levels LevelManager.levelPrefabs: expected a list of at least one entry, found an empty list" },
        { Game, "\"@levels/Level05\",", "\"@levels/Level05\", null,", "Levels LevelManager.levelPrefabs[5]: expected a reference in every entry, found an empty entry in a list of 11" },
        { Level3, TileTypes, TileTypes.Replace("[\n", "§[\n").Replace("[\"@tiles/DamageTile2\"]", "[]"), "Level 3 TileRandomSpawner.tileTypes[1].tiles: expected a list of at least one entry, found an empty list" },
        { Level3, TileTypes, TileTypes.Replace("[\n", "§[\n").Replace("[\"@tiles/DamageTile2\"]", "[\"@tiles/DamageTile2\", null]"), "Level 3 TileRandomSpawner.tileTypes[1].tiles[1]: expected a reference in every entry" },
        { Level3, "\"straightTile\": \"@tiles/StraightTile\", ", "", "Level 3 TileRandomSpawner.straightTile: expected a reference to an object of the scene or a template, found none" },
        { Level3, "\"endTile\": \"@tiles/EndTile\", ", "", "Level 3 TileRandomSpawner.endTile: expected a reference" },
        // the crowd, the gates and the score
        { Level3, "\"startingCrowd\": 20", "\"startingCrowd\": §0", "Level 3 LevelSetup.startingCrowd: expected a whole number from 1 to 20000, found 0" },
        { Level3, "\"startingCrowd\": 20", "\"startingCrowd\": §100000", "Level 3 LevelSetup.startingCrowd: expected a whole number from 1 to 20000, found 100000" },
        { Level3, "\"startingCrowd\": 20", "\"startingCrowd\": §2147483647", "Level 3 LevelSetup.startingCrowd: expected a whole number from 1 to 20000" },
        { Level3, "{ \"value\": 2, \"isMultiply\": true", "{ \"value\": 2147483647, \"isMultiply\": true", "Level 3 LevelSetup.bonusDatas[3].value: expected a whole number from 1 to 100, found 2147483647" },
        { Game, "{ \"component\": \"ScoreManager\" }", "{ \"component\": \"ScoreManager\" }, { \"component\": \"ScorableAdd\", \"scoreGain\": §\"Infinity\" }", "Score ScorableAdd.scoreGain: expected a number from -1000000 to 1000000, found Infinity" },
        { Game, "{ \"component\": \"ScoreManager\" }", "{ \"component\": \"ScoreManager\" }, { \"component\": \"ScorableAdd\", \"scoreGain\": §1e30 }", "Score ScorableAdd.scoreGain: expected a number from -1000000 to 1000000" },
        // a light: an infinite one draws the track black
        { Game, "\"intensity\": 0.72", "\"intensity\": §\"Infinity\"", "SceneLight.intensity: expected a number of 0 or more, found Infinity" },
        // a display's format
        { "templates/obstacles/DamagePanel.template.json", "\"textFormat\": \"-{0}\"", "\"textFormat\": §\"-{1}\"", "ValueShower.textFormat: expected a format of one value, such as \"{0}\", found \"-{1}\", which does not format" },
        { "templates/obstacles/DamagePanel.template.json", "\"textFormat\": \"-{0}\"", "\"textFormat\": §\"-{0\"", "ValueShower.textFormat: expected a format of one value" },
        // the managers a component needs in its scene
        { Game, "\"#score:ScoreManager\", ", "", "CoinCounterUI: expected a ScoreManager among the managers of 'Game Flow', found none" },
        { Game, "\"#pools:PrefabPoolManager\"", "", "TrackNotifications: expected a PrefabPoolManager among the managers of 'Game Flow', found none" },
        // copies piled at one point: each of ten colliders
        { Game, "\"objects\": [\n", "\"objects\": [\n" + CrateStacks(100) + "    §" + CrateStacks(1).TrimStart(), "Crate Stack/Whole BoxCollider: expected at most 1000 colliders piled in one place, found more with their centres within 2 m of one another, near (0, 0.55, 0)" },
        // levels that could never end
        { Game, "\"timeOnTile\": 1.4", "\"timeOnTile\": §-1", "Runner TileRunner.timeOnTile: expected a positive number, found -1" },
        { Game, "\"rayCheckLayer\": \"Obstacle\"", "\"rayCheckLayer\": §[]", "Runner TileRunner.rayCheckLayer: expected a mask of at least one layer, found no layer" },
        { Game, "\"cellSize\": 0.2", "\"cellSize\": §2", "NavSurface.cellSize: expected a number from 0.02 to 1, found 2" },
        { Game, "\"agentRadius\": 0.15", "\"agentRadius\": §2", "NavSurface.agentRadius: expected a number from 0 to 1, found 2" },
        { Game, "\"walkableLayers\": \"Track\"", "\"walkableLayers\": §[]", "NavSurface.walkableLayers: expected a mask of at least one layer, found no layer" },
        { Game, "\"playingState\": \"#playing:PlayingGameState\"", "\"playingState\": §\"#start:StartGameState\"", "Game Flow/Start StartGameState.playingState: expected the level's PlayingGameState, found 'Game Flow/Start', a StartGameState" },
        { Level3, "\"tileNum\": 13", "\"tileNum\": §0", "Level 3 TileRandomSpawner.tileNum: expected a whole number from 2 to 1000, found 0" },
        { Level3, "\"tileNum\": 13", "\"tileNum\": §1000000", "Level 3 TileRandomSpawner.tileNum: expected a whole number from 2 to 1000, found 1000000" },
        { Level3, "\"trackBuilder\": \"#level:TileRandomSpawner\", ", "", "Level 3 LevelSetup.trackBuilder: expected a reference" },
        { "templates/obstacles/PushableBlock.template.json", "\"timeToPush\": 2,", "\"timeToPush\": 2, \"peepRequired\": §-1,", "PushableBlock.peepRequired: expected a whole number from 0 to 20000, found -1" },
        { Peep, SpeedCurve, "\"speedEvoDistance\": §{ \"keys\": [] }", "Peep CrowdPeep.speedEvoDistance: expected a curve with at least one key" },
        { Level3, TileTypes, TileTypes.Replace("[\n", "§[\n").Replace("{ \"min\": 3, \"max\": 5 }", "{ \"min\": -1, \"max\": 5 }"), "Level 3 TileRandomSpawner.tileTypes[1].randomTilesNumBetween.min: expected a whole number of 0 or more, found -1" },
        // level numbers: shown and reported, they count from 1
        { Level3, "\"levelIndex\": 3", "\"levelIndex\": §0", "Level 3 Level.levelIndex: expected a whole number of 1 or more, found 0" },
        { Level3, "\"levelIndex\": 3", "\"levelIndex\": §-1", "Level 3 Level.levelIndex: expected a whole number of 1 or more, found -1" },
    };

    /// <summary>
    /// The rows edit text and not parsed data, which keeps the rest of the file in place and the
    /// expected positions exact. In the rows for tile types, the marker goes before the only '['
    /// that ends a line, the start of the list, while a second replacement spoils an entry inside
    /// it. Indices in the messages count from 0: a null put after the fifth level is entry 5, in a
    /// list that has grown to 11. Rows that delete a field, or whose bad value has no exact place
    /// to compare, carry no marker.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void A_bad_value_in_the_games_assets_is_refused_alike_by_validate_and_play_at_its_place(string file, string find, string replace, string fault)
    {
        string path = Path.Combine(folder, file);
        // Line endings are made uniform before the search, so that fragments spanning several
        // lines match and offsets count one character per line break.
        string text = File.ReadAllText(path).ReplaceLineEndings("\n");
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Guards the row itself: a text that is missing would leave nothing edited, and one that
        // occurs twice might be edited in the wrong place. The second search starts one character
        // later, so overlapping matches are found too.
        Assert.True(at >= 0 && text.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"'{find}' is not in {file} exactly once");
        // The marker is only for the test and must not reach the file, where it would be a fault
        // of its own.
        string edited = text[..at] + replace.Replace("§", "") + text[(at + find.Length)..];
        File.WriteAllText(path, edited);

        (int Status, string Output, string Error) validate = ConsoleCapture.Run(() => CommandLine.Run(["validate", folder]));
        (int Status, string Output, string Error) play = ConsoleCapture.Run(() => CommandLine.Run(["--assets", folder, "--headless", "--frames", "1"]));

        Assert.True(validate.Status == 1, $"validate exited {validate.Status}:\n{validate.Output}{validate.Error}");
        Assert.True(play.Status == 1, $"play exited {play.Status}:\n{play.Output}{play.Error}");
        // One edit may cause further faults elsewhere, so other lines are allowed, but exactly one
        // must carry the expected text.
        string line = Assert.Single(FaultLines(validate.Error), l => l.Contains(fault, StringComparison.Ordinal));
        // Text before the marker is the same in the row and in the written file, so the marker's
        // index added to the start of the match is the offset of the bad value. For nextSceneIndex
        // the marker stands at index 18, so the value begins 18 characters after the match.
        // Without a marker the line only has to name some file, line and column.
        if (replace.Contains('§'))
        {
            (int row, int column) = Position(edited, at + replace.IndexOf('§'));
            Assert.StartsWith($"{folder}/{file}:{row}:{column}: ", line);
        }
        else Assert.Matches(@"^\S+:\d+:\d+: ", line);
        // Compares text and order, so play may not report fewer faults than validate, word them
        // differently or list them in another order.
        Assert.Equal(FaultLines(validate.Error), FaultLines(play.Error));
        // A finished play reports the frames it ran, so the absence of that text shows that it
        // stopped at the check.
        Assert.DoesNotContain("ran ", play.Output);
    }

    /// <summary>
    /// Keeps only the lines that start with an absolute path and name a JSON file with a position,
    /// which leaves out headings and totals that the two commands may word differently. It counts
    /// on the temp path starting with a slash.
    /// </summary>
    private static string[] FaultLines(string text) =>
        text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith('/') && l.Contains(".json:", StringComparison.Ordinal)).ToArray();

    private static (int Line, int Column) Position(string text, int offset)
    {
        int line = 1, start = 0;
        // Only breaks before the offset count, so an offset that stands on a line break still
        // belongs to the line it ends.
        for (int i = 0; i < offset; i++)
            if (text[i] == '\n') (line, start) = (line + 1, i + 1);
        return (line, offset - start + 1);
    }

    /// <summary>
    /// Starts from this source file's path as the compiler recorded it and goes up three folders,
    /// so the real assets are read from the source tree and not from a build folder.
    /// </summary>
    internal static string AssetsFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../assets"));

    /// <summary>
    /// The target must not hold any of the files yet, because File.Copy throws when the destination
    /// exists.
    /// </summary>
    internal static void Copy(string from, string to)
    {
        // The folders come first, since File.Copy does not create missing ones; empty folders are
        // carried over as well.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, as the loop above then creates nothing;
        // otherwise the folder exists and the call does nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
