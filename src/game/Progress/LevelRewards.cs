using System.Globalization;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>
/// Puts what each level brought into the player's wallet: when the level ends, its score (a coin for each
/// peep at the door, and whatever else scored) goes into the profile, which saves it with the level to
/// play next (the next of the chain after a win, the same after a loss). The win panel's text shows the
/// gain and the new total.
/// </summary>
public sealed class LevelRewards : SceneComponent
{
    /// <summary>Where the gain and the new total are shown, "+48 → 312"; may be none.</summary>
    public UIText? rewardText;

    [NotCopied] private readonly GameRunListeners runListeners;
    [NotCopied] private ScoreManager? score;
    [NotCopied] private LevelManager? levels;
    [NotCopied] private bool inPlay;

    public LevelRewards()
    {
        runListeners = new GameRunListeners(() => inPlay = true, () => Bank(won: true), () => Bank(won: false));
    }

    /// <summary>The coins of the level in play, not in the wallet yet; 0 between levels.</summary>
    public int Unbanked => inPlay && score.Exists() ? Coins(score.CurrentScore) : 0;

    /// <summary>Raised with the coins a level brought and the wallet's new total.</summary>
    public event Action<int, int>? OnBanked;

    protected override void OnBeforeFirstFrame()
    {
        GameflowManager gameflow = GameInstance.GameflowMgr
            ?? throw new InvalidOperationException($"'{DisplayName}' banks the levels of the scene's game flow, but the scene has none.");
        score = GameInstance.GetManager<ScoreManager>();
        levels = GameInstance.GetManager<LevelManager>();
        runListeners.Attach(gameflow);
    }

    protected override void OnDestroyed() => runListeners.Detach();

    /// <summary>The coins a score is worth: the score rounded, none below 0.</summary>
    public static int Coins(float score) => score > 0f ? (int)MathF.Min(ScoreText.Rounded(score), int.MaxValue) : 0;

    private void Bank(bool won)
    {
        int coins = inPlay ? Unbanked : 0;
        inPlay = false;
        int count = levels.Exists() ? levels.LevelPrefabs.Count : 0;
        int next = won && count > 0 ? (LevelStarter.ReachedLevel + 1) % count : LevelStarter.ReachedLevel;
        PlayerProfile profile = PlayerProfile.Current;
        profile.FinishLevel(coins, next);
        if (rewardText is not null) rewardText.Text = "+" + coins.ToString(CultureInfo.InvariantCulture) + " → " + profile.Coins.ToString(CultureInfo.InvariantCulture);
        OnBanked?.Invoke(coins, profile.Coins);
    }
}
