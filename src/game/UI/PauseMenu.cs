using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// The pause of the game scene: it answers the host's pause requests (P, Esc, the window losing focus) by
/// pausing the host and showing its panel, which offers Resume, Restart level, Settings and Quit. Esc steps
/// back: it closes the settings or the shop when one is open, quits at once on the start screen, and
/// otherwise pauses or resumes. The host is never left paused by a scene that goes.
/// </summary>
public sealed class PauseMenu : SceneComponent
{
    /// <summary>The panel shown while paused; hidden on creation.</summary>
    public SceneObject? panel;
    public SettingsMenu? settings;
    public ShopMenu? shop;
    /// <summary>What "Restart level" does, after resuming: the scene loaded again, on the same level.</summary>
    public RetryButton? retry;

    [NotCopied] private readonly Action onPauseRequested;

    public PauseMenu() => onPauseRequested = Pause;

    public bool IsPaused => Host.Paused;

    protected override void OnCreate() => panel?.SetActive(false);

    protected override void OnEnable() => Host.PauseRequested += onPauseRequested;

    protected override void OnDisable() => Host.PauseRequested -= onPauseRequested;

    protected override void OnDestroyed() => Host.Paused = false;

    /// <summary>Pauses the game and shows the panel; nothing happens while already paused.</summary>
    public void Pause()
    {
        if (Host.Paused) return;
        shop?.Close();
        Host.Paused = true;
        panel?.SetActive(true);
    }

    [Bindable]
    public void Resume()
    {
        settings?.Close();
        panel?.SetActive(false);
        Host.Paused = false;
    }

    /// <summary>P: pauses, or resumes when paused.</summary>
    public void TogglePause()
    {
        if (Host.Paused) Resume();
        else Host.RequestPause();
    }

    /// <summary>Esc: closes what is open over the game, or quits from the start screen, or pauses and resumes.</summary>
    public void Back()
    {
        if (settings is not null && settings.IsOpen) settings.Close();
        else if (shop is not null && shop.IsOpen) shop.Close();
        else if (Host.Paused) Resume();
        else if (GameInstance.GameflowMgr?.CurrentState is StartGameState) Quit();
        else Host.RequestPause();
    }

    /// <summary>Enter or Space: Resume, the pause panel's main button, while the panel shows and nothing is open over it.</summary>
    public void Confirm()
    {
        if (Host.Paused && (settings is null || !settings.IsOpen)) Resume();
    }

    [Bindable]
    public void RestartLevel()
    {
        Resume();
        retry?.Retry();
    }

    [Bindable]
    public void OpenSettings() => settings?.Open();

    [Bindable]
    public void Quit() => Host.RequestQuit();
}
