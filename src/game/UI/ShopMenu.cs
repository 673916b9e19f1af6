using Tallowind.Platform;

/// <summary>
/// The skins shop, opened from the start screen: one row per skin, each showing whether it is owned, worn
/// or affordable. A row's button buys its skin and puts it on, or puts on one already owned.
/// </summary>
public sealed class ShopMenu : SceneComponent
{
    /// <summary>The panel; hidden on creation.</summary>
    public SceneObject? panel;
    public ShopRow[] rows = [];

    [NotCopied] private readonly Action<int> onCoinsChanged;
    [NotCopied] private readonly Action<PeepSkin> onSkinChosen;
    [NotCopied] private PlayerProfile? profile;

    public ShopMenu()
    {
        onCoinsChanged = _ => Refresh();
        onSkinChosen = _ => Refresh();
    }

    public bool IsOpen => panel.Exists() && panel.ActiveSelf;

    protected override void OnCreate() => panel?.SetActive(false);

    protected override void OnDestroyed() => Listen(null);

    [Bindable]
    public void Open()
    {
        Listen(PlayerProfile.Current);
        panel?.SetActive(true);
        Refresh();
    }

    [Bindable]
    public void Close()
    {
        panel?.SetActive(false);
        Listen(null);
    }

    /// <summary>Buys the row's skin, or puts it on when it is owned; false when the wallet is short.</summary>
    public bool Take(PeepSkin skin)
    {
        PlayerProfile p = PlayerProfile.Current;
        bool taken = p.Owns(skin.Id) ? p.Choose(skin) : p.Buy(skin);
        Refresh();
        return taken;
    }

    public void Refresh()
    {
        foreach (ShopRow row in rows)
            if (row.Exists()) row.Show(PlayerProfile.Current);
    }

    // Listens to the profile only while open, so a profile the app replaces is never held.
    private void Listen(PlayerProfile? next)
    {
        if (ReferenceEquals(profile, next)) return;
        if (profile is not null)
        {
            profile.OnCoinsChanged -= onCoinsChanged;
            profile.OnSkinChosen -= onSkinChosen;
        }
        profile = next;
        if (profile is not null)
        {
            profile.OnCoinsChanged += onCoinsChanged;
            profile.OnSkinChosen += onSkinChosen;
        }
    }
}
