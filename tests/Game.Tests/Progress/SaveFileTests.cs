/*
 * Runs PlayerProfile against a real SaveFile on disk. Each test puts a good, damaged or missing
 * save in a folder with a GUID in its name, opens a profile over it, and checks the profile's
 * values, its notice and the files left behind. Reopening through a second SaveFile shows that a
 * value reached the disk and is not only held in memory. xUnit builds a new instance for each test
 * case and disposes it afterwards, so no two cases share a folder.
 */
namespace PeepRush.Game.Tests.Progress;

/// <summary>The save file in a folder of its own: read back, bad saves moved aside, failed writes that keep what was saved.</summary>
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// The names of saves moved aside end in this time, so another value here breaks the names
    /// spelled out in the tests.
    /// </summary>
    private static readonly DateTime noon = new(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Only the path is made here, not the folder: the fresh-start test needs it to be missing, and
    /// another test puts a plain file in its place.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "peeprush-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test may never have created one. A
        // plain file at this path is not seen here either, so the test that makes one deletes it
        // itself.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Inside this class the method's name hides the framework's File class, which is why that one
    /// is written out as System.IO.File. Each call builds a new SaveFile, so nothing carries over
    /// in the object.
    /// </summary>
    private SaveFile File() => new(folder, () => noon);

    /// <summary>
    /// Goes round SaveFile so that the content can be anything. The folder comes first because
    /// WriteAllText does not create it; when it already exists, CreateDirectory does nothing, so a
    /// test may call this twice.
    /// </summary>
    private void WriteRaw(string text)
    {
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(Path.Combine(folder, SaveFile.FILE_NAME), text);
    }

    [Fact]
    public void A_profile_reads_back_what_it_saved()
    {
        PlayerProfile first = PlayerProfile.Open(File());
        PeepSkin red = PeepSkins.Find("red")!;
        // The price plus 50 is won, so the purchase leaves exactly the 50 coins checked after
        // reopening. No save is asked for anywhere: each change has to write itself.
        first.FinishLevel(coinsWon: red.Price + 50, nextLevel: 1);
        Assert.True(first.Buy(red));
        first.ChangeSettings(new PlayerSettings { musicOn = false, soundVolume = 0.3f, steeringSensitivity = 1.5f });

        PlayerProfile second = PlayerProfile.Open(File());

        Assert.Null(second.PendingNotice);
        Assert.Equal(1, second.LevelReached);
        Assert.Equal(50, second.Coins);
        Assert.Equal(["blue", "red"], second.OwnedSkins);
        // Nothing above chooses red, so buying a skin must also put it on.
        Assert.Equal("red", second.ChosenSkinId);
        Assert.False(second.Settings.musicOn);
        Assert.Equal(0.3f, second.Settings.soundVolume);
        Assert.Equal(1.5f, second.Settings.steeringSensitivity);
        // A temporary file left over from one of the writes would show up in this list.
        Assert.Equal([SaveFile.FILE_NAME], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void No_save_yet_is_a_fresh_start_without_a_notice()
    {
        PlayerProfile profile = PlayerProfile.Open(File());

        Assert.Null(profile.PendingNotice);
        Assert.Equal((0, 0, "blue"), (profile.LevelReached, profile.Coins, profile.ChosenSkinId));
        // Opening a profile only looks for a save; it must not create the folder.
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// Each row pairs the raw content of a save with words its notice must hold. A wrong type and a
    /// null list are reported in the same words as text cut short, while a negative coin count has
    /// a message of its own.
    /// </summary>
    public static TheoryData<string, string> BadSaves => new()
    {
        { """{ "version": 1, "levelReached": 2, "coi""", "not whole, well-formed JSON" },
        { "", "the file is empty" },
        { "\u0001\u0002PNG\u0000\u00ff", "not whole, well-formed JSON" },
        { "[1, 2, 3]", "expected a JSON object, found array" },
        { """{ "levelReached": 2 }""", "no version number" },
        { """{ "version": 2, "levelReached": 2, "coins": 10 }""", "version 2, written by a newer Peep Rush" },
        { """{ "version": 1, "coins": "lots" }""", "not whole, well-formed JSON" },
        { """{ "version": 1, "coins": -5 }""", "below 0" },
        { """{ "version": 1, "skinsOwned": null }""", "not whole, well-formed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_save_that_cannot_be_read_is_moved_aside_and_the_game_starts_fresh(string content, string why)
    {
        WriteRaw(content);

        PlayerProfile profile = PlayerProfile.Open(File());

        string bad = Path.Combine(folder, "save.json.bad-20261228-120000");
        Assert.Contains(why, profile.PendingNotice);
        Assert.Contains(bad, profile.PendingNotice);
        // The player's bytes are kept for rescue, even when they are not JSON; the next check
        // shows they were moved and not copied.
        Assert.Equal(content, System.IO.File.ReadAllText(bad));
        Assert.False(System.IO.File.Exists(Path.Combine(folder, SaveFile.FILE_NAME)));
        Assert.Equal((0, 0), (profile.LevelReached, profile.Coins));

        // The fresh game saves anew beside the bad file, which stays as it was.
        profile.FinishLevel(10, 1);
        // Only the save just written can give level 1, since the bad one was refused and opened at
        // level 0.
        Assert.Equal(1, PlayerProfile.Open(File()).LevelReached);
        Assert.Equal(content, System.IO.File.ReadAllText(bad));
    }

    [Fact]
    public void A_second_bad_save_in_the_same_second_never_replaces_the_first()
    {
        WriteRaw("first");
        // This opening moves "first" aside and frees the save's name for "second". With the clock
        // standing still both want the same name, so the later one gets "-1" at its end.
        PlayerProfile.Open(File());
        WriteRaw("second");

        string? notice = PlayerProfile.Open(File()).PendingNotice;

        Assert.Contains("save.json.bad-20261228-120000-1", notice);
        Assert.Equal("first", System.IO.File.ReadAllText(Path.Combine(folder, "save.json.bad-20261228-120000")));
        Assert.Equal("second", System.IO.File.ReadAllText(Path.Combine(folder, "save.json.bad-20261228-120000-1")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_once_and_the_game_goes_on()
    {
        // A file where the folder should be: no permission bits stop a test run as root, but this does.
        System.IO.File.WriteAllText(folder, "not a folder");
        try
        {
            // The parent of this folder is a plain file, so the folder cannot be created and each
            // write fails.
            PlayerProfile profile = PlayerProfile.Open(new SaveFile(Path.Combine(folder, "profile")));
            var notices = new List<string>();
            profile.OnNotice += notices.Add;

            profile.FinishLevel(40, 1);
            profile.FinishLevel(30, 2);

            // Both writes failed, yet the profile in memory goes on counting: 40 + 30 = 70 coins,
            // at level 2.
            Assert.Equal((2, 70), (profile.LevelReached, profile.Coins));
            // Two failed saves raise a single notice.
            string notice = Assert.Single(notices);
            Assert.Contains("could not be saved", notice);
            Assert.Contains(Path.Combine(folder, "profile", SaveFile.FILE_NAME), notice);
        }
        finally
        {
            System.IO.File.Delete(folder);
        }
    }

    [Fact]
    public void A_failed_write_leaves_the_last_save_whole()
    {
        PlayerProfile profile = PlayerProfile.Open(File());
        profile.FinishLevel(100, 3);
        string saved = System.IO.File.ReadAllText(Path.Combine(folder, SaveFile.FILE_NAME));
        // A folder in the temporary file's place makes the next write fail before the rename.
        Directory.CreateDirectory(Path.Combine(folder, SaveFile.FILE_NAME + ".tmp"));

        // Memory moves on to level 4 here while the disk has to stay at level 3, as the reopened
        // profile shows.
        profile.FinishLevel(5, 4);

        Assert.Equal(saved, System.IO.File.ReadAllText(Path.Combine(folder, SaveFile.FILE_NAME)));
        Assert.Equal(3, PlayerProfile.Open(File()).LevelReached);
    }

    [Fact]
    public void Values_out_of_range_in_a_save_are_brought_into_range_and_unknown_skins_dropped()
    {
        // A setting of the right type but out of range is clamped: 7 becomes 1, -1 becomes 0 and
        // 100 becomes the steering maximum. This differs from negative coins, which get the whole
        // save refused.
        WriteRaw("""
            { "version": 1, "levelReached": 4, "coins": 9, "skinsOwned": ["blue", "tartan", "gold"], "skinChosen": "tartan",
              "settings": { "soundVolume": 7, "musicVolume": -1, "steeringSensitivity": 100 } }
            """);

        PlayerProfile profile = PlayerProfile.Open(File());

        Assert.Null(profile.PendingNotice);
        Assert.Equal(["blue", "gold"], profile.OwnedSkins);
        // The chosen skin was among the dropped ones, so the choice falls back to blue.
        Assert.Equal("blue", profile.ChosenSkinId);
        Assert.Equal((1f, 0f, PlayerSettings.MAX_STEERING), (profile.Settings.soundVolume, profile.Settings.musicVolume, profile.Settings.steeringSensitivity));
    }
}
