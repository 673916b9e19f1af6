/*
 * Checks the level text and the coin counter on a small HUD without the rest of the game scene.
 * Load builds the managers and both displays and fills the fields, so each test calls it before
 * anything else. The tests then change the level or the score through the managers and compare the
 * text on the display's own object. A rising score is followed over several frames, while a
 * falling one is read with no frame in between.
 */
using System.Numerics;
using Tallowind.Modules;
using Tallowind.Modules.Tests;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.UI;

public sealed class LevelAndScoreDisplayTests : IDisposable
{
    private readonly TestWorld w = new();
    /// <summary>
    /// Null until Load has run its scene callback, as are the three fields below.
    /// </summary>
    private LevelManager levels = null!;
    private ScoreManager score = null!;
    private LevelTextUI levelText = null!;
    private CoinCounterUI coins = null!;

    public void Dispose() => w.Dispose();

    /// <summary>A HUD with the level text and the coin counter, each taking the UI text on its own object.</summary>
    private void Load() => ModuleScene.Load(w, s =>
    {
        levels = s.AddManager<LevelManager>();
        score = s.AddManager<ScoreManager>();
        SceneObject hud = s.Host.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        SceneObject level = s.Host.CreateObject("Level Text", hud);
        level.AddComponent<UIText>();
        levelText = level.AddComponent<LevelTextUI>();
        SceneObject counter = s.Host.CreateObject("Coins", hud);
        counter.AddComponent<UIText>();
        coins = counter.AddComponent<CoinCounterUI>();
    });

    private string LevelShown => levelText.SceneObject.GetComponent<UIText>()!.Text;
    private string CoinsShown => coins.SceneObject.GetComponent<UIText>()!.Text;

    /// <summary>
    /// The index is shown as it stands, without adding one, so level 0 reads "Level 0".
    /// </summary>
    [Theory]
    [InlineData(0, "Level 0")]
    [InlineData(7, "Level 7")]
    [InlineData(12, "Level 12")]
    public void The_level_text_shows_the_loaded_levels_own_number(int levelIndex, string expected)
    {
        Load();
        Assert.Equal("", LevelShown); // nothing of its own before the first level
        Level template = w.Host.CreateTemplate("Level").AddComponent<Level>();
        template.levelIndex = levelIndex;

        levels.LoadLevel(template);

        Assert.Equal(expected, LevelShown);
    }

    [Fact]
    public void A_gain_rolls_the_counter_up_to_the_new_score_and_pops_it_once()
    {
        Load();
        Assert.Equal("", CoinsShown);
        score.CurrentScore = 0f;
        Assert.Equal("0", CoinsShown); // the first value shows at once

        score.AddScore(20f);
        w.Frame(6);
        float midway = coins.Shown;
        // The bounds keep clear of 0 and 20, so a counter that has not started or has already
        // jumped to the end fails.
        Assert.InRange(midway, 1f, 19f);
        Assert.Equal(ScoreText.Format(midway), CoinsShown);
        Assert.True(coins.Transform.LocalScale.X > 1f);

        score.AddScore(10f); // a gain while rolling goes on from what is shown
        w.Frame();
        // Had the second gain restarted the roll from 0 or from 20, the shown value would drop or
        // jump; this line catches the drop.
        Assert.True(coins.Shown >= midway);
        w.Frame(60);

        Assert.Equal("30", CoinsShown);
        Assert.Equal(30f, coins.Shown);
        // The second gain arrives during the first pop, and the scale must still come back to
        // exactly one.
        Assert.Equal(Vector3.One, coins.Transform.LocalScale);
    }

    [Fact]
    public void A_loss_or_reset_shows_the_new_score_at_once()
    {
        Load();
        score.CurrentScore = 40f;
        // A quarter of 40 is 10. No frame runs before the check, so the counter cannot have rolled
        // down to it.
        score.MultiplyScore(0.25f);
        Assert.Equal("10", CoinsShown);
        score.CurrentScore = 0f;
        Assert.Equal("0", CoinsShown);
        Assert.Equal(Vector3.One, coins.Transform.LocalScale);
    }
}
