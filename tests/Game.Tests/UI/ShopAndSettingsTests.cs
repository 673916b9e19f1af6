/*
 * Exercises the shop and the settings menu against a fresh profile in the loaded game scene. Load
 * gives the profile its coins, makes it current and only then loads the scene, so each test calls
 * it first. The tests act through the menus' own methods and check the results in the profile, on
 * the peeps' bodies, in the coin counter and in the menu texts.
 */
using System.Globalization;
using Tallowind.Platform;

namespace PeepRush.Game.Tests.UI;

/// <summary>The shop and the settings of the game scene, on a profile that saves nothing.</summary>
public sealed class ShopAndSettingsTests : IDisposable
{
    private readonly GameScene game = new();
    private PlayerProfile profile = null!;

    public void Dispose() => game.Dispose();

    private void Load(int coins)
    {
        profile = new PlayerProfile();
        // Finishing a level is used to put the coins in the wallet; on a new profile the balance
        // is then exactly this amount.
        profile.FinishLevel(coins, 0);
        PlayerProfile.Current = profile;
        game.Load();
        game.World.Frame(2);
    }

    private ShopMenu Shop => game.Find<ShopMenu>();
    private static PeepSkin Skin(string id) => PeepSkins.Find(id)!;

    /// <summary>
    /// Colours are reduced to the distinct ones, so a single entry means that the whole crowd wears
    /// the same skin.
    /// </summary>
    private static Color[] BodyColours() =>
        CrowdPeep.CrowdPeeps.Select(p => p.GetComponent<PeepLook>()!.body!.Color).Distinct().ToArray();

    [Fact]
    public void Buying_a_skin_spends_its_price_dresses_the_crowd_at_once_and_rolls_the_counter_down()
    {
        int price = Skin("red").Price;
        Load(coins: price + 50);
        Shop.Open();
        Assert.Equal([PeepSkins.Default.Body], BodyColours());

        Assert.True(Shop.Take(Skin("red")));
        game.World.Frame(10);

        Assert.Equal((50, "red"), (profile.Coins, profile.ChosenSkinId));
        Assert.Equal([Skin("red").Body], BodyColours());
        // The counter rolls from price + 50 down to 50. The bounds stay half a coin inside both
        // ends, so neither an unmoved nor a finished counter passes.
        Assert.InRange(game.Find<CoinCounterUI>().Shown, 50.5f, price + 49.5f);
        game.World.Frame(60);
        // In row order, blue is owned and can be worn, red is being worn, and green is not owned
        // and shows its price.
        Assert.Equal(50f, game.Find<CoinCounterUI>().Shown);
        // The row says what a press does now.
        Assert.Equal(["Wear", "Wearing", Skin("green").Price.ToString(CultureInfo.InvariantCulture)], Shop.rows.Take(3).Select(r => r.buttonText!.Text));
    }

    [Fact]
    public void A_skin_the_wallet_cannot_pay_for_is_not_sold_and_an_owned_one_is_put_on_for_nothing()
    {
        // Enough for red, and short of green.
        int coins = Skin("red").Price + 10;
        Load(coins);
        Assert.False(Shop.Take(Skin("green")));
        // A refused sale leaves both the coins and the worn skin as they were.
        Assert.Equal((coins, "blue"), (profile.Coins, profile.ChosenSkinId));

        Assert.True(Shop.Take(Skin("red")));
        Assert.True(Shop.Take(PeepSkins.Default));

        // Red took all but 10 coins, and going back to blue cost nothing.
        Assert.Equal((10, "blue"), (profile.Coins, profile.ChosenSkinId));
        Assert.Equal(["blue", "red"], profile.OwnedSkins);
        // The first skin is the peep template's own look, back on every peep.
        Assert.Equal([PeepSkins.Default.Body], BodyColours());
    }

    [Fact]
    public void The_next_scene_copies_its_peeps_in_the_chosen_skin()
    {
        // Exactly the price is enough, and leaves nothing over.
        Load(coins: Skin("gold").Price);
        Assert.True(Shop.Take(Skin("gold")));

        game.Host.LoadScene("Game");
        game.World.Frame(3);

        Assert.Equal([Skin("gold").Body], BodyColours());
    }

    [Fact]
    public void Each_settings_button_changes_the_profile_once_and_the_panel_shows_it()
    {
        Load(coins: 0);
        SettingsMenu menu = game.Find<SettingsMenu>();
        var heard = new List<PlayerSettings>();
        // Listening starts before the menu opens, so an announcement made by opening it would
        // upset the count below.
        profile.OnSettingsChanged += heard.Add;
        menu.Open();

        menu.ToggleMusic();
        menu.SoundSofter();
        menu.SoundSofter();
        menu.SteerMore();
        menu.ToggleOverlay();
        for (int i = 0; i < 20; i++) menu.MusicLouder();   // stops at 100%, announcing nothing past it

        PlayerSettings s = profile.Settings;
        Assert.Equal((false, 0.6f, 1.25f, true, 1f), (s.musicOn, s.soundVolume, s.steeringSensitivity, s.showOverlay, s.musicVolume));
        // The five presses before the loop announce once each. The other five come from the loop:
        // the music reaches 100% on its fifth step, and the remaining fifteen presses stay silent.
        Assert.Equal(10, heard.Count);
        // The music volume can be raised while the music is off, and raising it does not switch
        // the music on.
        Assert.Equal(["Sound on  60%", "Music off  100%", "Frame figures on", "Steering 1.25x"],
            [menu.soundText!.Text, menu.musicText!.Text, menu.overlayText!.Text, menu.steeringText!.Text]);
    }
}
