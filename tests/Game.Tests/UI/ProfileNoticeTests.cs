/*
 * Checks that trouble with the save file reaches the player as a notice, using real files in the
 * temp folder. Each test prepares a path that fails in its own way, opens a profile on it and
 * makes that the current profile before the scene loads. Dispose removes whatever the test left at
 * the path.
 */
namespace PeepRush.Game.Tests.UI;

/// <summary>The game scene tells the player, once, about a save that could not be read or written.</summary>
public sealed class ProfileNoticeTests : IDisposable
{
    private readonly GameScene game = new();
    /// <summary>
    /// The new Guid gives each test its own path, so runs cannot meet each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "peeprush-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        game.Dispose();
        // One test makes a folder at this path and the other a plain file, so both kinds are
        // looked for.
        if (File.Exists(folder)) File.Delete(folder);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private ProfileNotice Notice => game.Find<ProfileNotice>();

    [Fact]
    public void A_save_moved_aside_is_told_on_the_first_scene_for_a_few_seconds_and_never_again()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SaveFile.FILE_NAME), "{ broken");
        PlayerProfile.Current = PlayerProfile.Open(new SaveFile(folder));
        game.Load();
        game.World.Frame();

        Assert.True(Notice.IsShown);
        Assert.Equal(ProfileNotice.UNREADABLE, Notice.text!.Text);
        // Six seconds' worth at 60 frames each, with five frames to spare.
        game.World.Frame(60 * 6 + 5);
        Assert.False(Notice.IsShown);

        // The same profile stays current across the reload, so its trouble must count as already
        // told.
        game.Host.LoadScene("Game");
        game.World.Frame();
        Assert.False(Notice.IsShown);
    }

    [Fact]
    public void A_save_that_fails_is_told_once_and_the_level_goes_on()
    {
        File.WriteAllText(folder, "a file where the folder should be");
        // A folder cannot be created beneath a plain file, so each write of this profile fails.
        // Opening it raises no notice; the failure shows only when something is saved.
        PlayerProfile.Current = PlayerProfile.Open(new SaveFile(Path.Combine(folder, "profile")));
        game.Load();
        game.World.Frame();
        Assert.False(Notice.IsShown);

        game.Find<StartGameState>().Play();
        // Winning the level is what makes the profile save, and the flow must still reach the win
        // state.
        game.Find<PlayingGameState>().EndGame(true);
        game.World.Frame();

        Assert.True(Notice.IsShown);
        Assert.Equal(ProfileNotice.UNWRITABLE, Notice.text!.Text);
        Assert.IsType<WinGameState>(Tallowind.Framework.GameInstance.GameflowMgr!.CurrentState);
    }
}
