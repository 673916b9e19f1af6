using System.Globalization;
using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>
/// One skin in the shop: a swatch of its colour, its name, and a button that says what a press does:
/// "Wearing" for the skin worn, "Wear" for one owned, the price for one to buy (dimmed while the wallet is short).
/// </summary>
public sealed class ShopRow : SceneComponent
{
    // tuned: the button's colour says what a press does at a glance
    private static readonly Color wornColor = new(0.18f, 0.62f, 0.27f);
    private static readonly Color ownedColor = new(0.16f, 0.42f, 0.78f);
    private static readonly Color affordableColor = new(0.89f, 0.6f, 0.12f);
    private static readonly Color shortColor = new(0.4f, 0.42f, 0.46f);

    /// <summary>The skin's place in the shop's list.</summary>
    public int skinIndex;
    public ShopMenu? shop;
    public Image? swatch;
    public UIText? nameText;
    public Image? button;
    public UIText? buttonText;

    public PeepSkin Skin => PeepSkins.All[Math.Clamp(skinIndex, 0, PeepSkins.All.Count - 1)];

    protected override void Validate(SettingsCheck check)
    {
        check.Within(skinIndex, 0, PeepSkins.All.Count - 1, nameof(skinIndex));
    }

    [Bindable]
    public void Press() => shop?.Take(Skin);

    public void Show(PlayerProfile profile)
    {
        PeepSkin skin = Skin;
        if (swatch is not null) swatch.color = skin.Body;
        if (nameText is not null) nameText.Text = skin.Name;
        (string label, Color color) = profile.ChosenSkinId == skin.Id ? ("Wearing", wornColor)
            : profile.Owns(skin.Id) ? ("Wear", ownedColor)
            : (skin.Price.ToString(CultureInfo.InvariantCulture), profile.CanAfford(skin) ? affordableColor : shortColor);
        if (buttonText is not null) buttonText.Text = label;
        if (button is not null) button.color = color;
    }
}
