using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>
/// Tells the player, once, on screen, what happened to their save: that one which could not be read was kept
/// aside and the game started fresh, or that progress could not be saved. The message shows for a few
/// seconds; the full message, with the file's path, goes to standard error from the app.
/// </summary>
public sealed class ProfileNotice : SceneComponent
{
    public const string UNREADABLE = "Your saved progress could not be read:\nit was kept aside, and the game starts fresh.";
    public const string UNWRITABLE = "Your progress could not be saved;\nthe game goes on.";

    public UIText? text;
    /// <summary>What the message stands on; shown and hidden with it.</summary>
    public Image? backdrop;
    // tuned: long enough to read twice
    public float showSeconds = 6f;

    [NotCopied] private readonly Action<string> onNotice;
    [NotCopied] private PlayerProfile? profile;

    public ProfileNotice() => onNotice = _ => Show(UNWRITABLE);

    protected override void OnCreate()
    {
        text ??= GetComponent<UIText>();
        Hide();
        profile = PlayerProfile.Current;
        profile.OnNotice += onNotice;
        if (profile.TakeNotice() is not null) Show(UNREADABLE);
    }

    protected override void OnDestroyed()
    {
        if (profile is not null) profile.OnNotice -= onNotice;
    }

    protected override void Validate(SettingsCheck check) => check.Positive(showSeconds, nameof(showSeconds));

    public bool IsShown => text.Exists() && text.Enabled;

    private void Show(string message)
    {
        if (!text.Exists()) return;
        text.Text = message;
        text.Enabled = true;
        if (backdrop.Exists()) backdrop.Enabled = true;
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), showSeconds);
    }

    private void Hide()
    {
        if (text.Exists()) text.Enabled = false;
        if (backdrop.Exists()) backdrop.Enabled = false;
    }
}
