/*
 * Plays levels in the loaded game scene and follows the coins from the score to the profile, the
 * HUD counter and the save on disk. Load has to come first in each test, since it opens the
 * profile and makes it the current one before the scene loads. After that a level is reset,
 * played, scored and ended through the scene's own state objects.
 */
using Tallowind.Modules;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.Progress;

/// <summary>The game scene and the player's wallet: each level's coins go into it, and the HUD counts them.</summary>
public sealed class WalletTests : IDisposable
{
    private readonly GameScene game = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "peeprush-wallet-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Load has run.
    /// </summary>
    private PlayerProfile profile = null!;

    public void Dispose()
    {
        game.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private void Load(int coins = 0)
    {
        profile = PlayerProfile.Open(new SaveFile(folder));
        // Finishing a level with next level 0 fills the wallet while the player stays on the first
        // level.
        if (coins > 0) profile.FinishLevel(coins, 0);
        PlayerProfile.Current = profile;
        game.Load();
        game.World.Frame(2);
    }

    private ScoreManager Score => game.Find<ScoreManager>();
    private CoinCounterUI Counter => game.Find<CoinCounterUI>();

    /// <summary>Plays the level until <paramref name="coins"/> are scored, and ends it.</summary>
    private void PlayAndEnd(float coins, bool won)
    {
        game.Find<ResetableManager>().ResetAll();
        game.Find<StartGameState>().Play();
        Score.AddScore(coins);
        // Gives the counter time to finish rolling up before the level ends.
        game.World.Frame(60);
        game.Find<PlayingGameState>().EndGame(won);
        game.World.Frame();
    }

    [Fact]
    public void A_won_level_puts_its_coins_in_the_saved_wallet_and_the_next_game_starts_on_the_next_level()
    {
        Load(coins: 100);
        Assert.Equal(100f, Counter.Shown);

        PlayAndEnd(48f, won: true);

        Assert.Equal((148, 1), (profile.Coins, profile.LevelReached));
        // 100 coins in the wallet and 48 won: the panel shows the gain and the new total, 148.
        Assert.Equal("+48 → 148", game.Find<WinUIPanel>().SceneObject.Transform.Find("Reward")!.SceneObject.GetComponent<UIText>()!.Text);
        Assert.Equal(148f, Counter.Shown);
        // The save on disk says the same.
        PlayerProfile saved = PlayerProfile.Open(new SaveFile(folder));
        Assert.Equal((148, 1), (saved.Coins, saved.LevelReached));
    }

    [Fact]
    public void A_lost_level_keeps_its_coins_and_the_next_game_plays_it_again()
    {
        Load();

        PlayAndEnd(3f, won: false);

        // The 3 coins are kept, but the level reached stays at 0.
        Assert.Equal((3, 0), (profile.Coins, profile.LevelReached));
    }

    [Fact]
    public void The_counter_shows_the_wallet_and_the_coins_of_the_level_in_play_and_a_score_outside_play_adds_nothing()
    {
        Load(coins: 50);
        Score.CurrentScore = 7f;     // between levels: no coins come of it
        game.World.Frame(60);
        Assert.Equal(50f, Counter.Shown);

        game.Find<ResetableManager>().ResetAll();
        game.Find<StartGameState>().Play();
        Score.AddScore(10f);
        game.World.Frame(10);
        // Ten frames in, the counter is still between 50 and 60, so it rolls and does not jump.
        Assert.InRange(Counter.Shown, 50.5f, 59.5f);    // rolling up
        game.World.Frame(60);

        Assert.Equal(60f, Counter.Shown);
        // The counter's 60 is 50 saved plus 10 in play; the wallet itself changes only when the
        // level ends.
        Assert.Equal(50, profile.Coins);
    }
}
