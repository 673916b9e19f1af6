using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Framework;

/// <summary>
/// A persistent manager that covers the screen with a background image while the game instance loads a
/// scene: it fades the background in, tells the game instance when the screen is covered, hears the load's
/// progress, and fades out again when asked. The fades count real time, so a slowed or paused game does not
/// hold up a load. The base class shows no progress; <see cref="SetProgress"/> is the hook for one that does.
/// </summary>
public class LoadingScreenManager : PersistentManager
{
    public float backgroundFadeInDuration = 1f;
    public float backgroundFadeOutDuration = 1f;
    public SceneEvent onDisplayed = new();
    public SceneEvent onHidden = new();

    [NotCopied] private Image? background;

    /// <summary>The covering image: the first image on this object or below it, taken on creation.</summary>
    public Image Background =>
        background ?? throw new InvalidOperationException($"'{DisplayName}' has no background before its creation step.");

    protected override void OnCreate()
    {
        base.OnCreate();
        background = GetComponentInChildren<Image>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{DisplayName}' needs a UI image on its object or below it to cover the screen with.");
        background.Visible = false;
        background.Color = background.Color.WithAlpha(0f);
    }

    /// <summary>Fades the background in from where it is now; <see cref="onDisplayed"/> follows when the screen is covered.</summary>
    public virtual void Show()
    {
        Background.Visible = true;
        // Each fade starts from the current alpha, so one begun during the other picks up where the screen is.
        Host.Tweens.Value(SceneObject, background!.Color.A, 1f, backgroundFadeInDuration, UpdateBackgroundAlpha)
            .SetRealTime()
            .SetOnComplete(onDisplayed.Invoke);
    }

    /// <summary>Fades the background out from where it is now; <see cref="onHidden"/> follows once it is no longer drawn.</summary>
    public virtual void Hide()
    {
        Host.Tweens.Value(SceneObject, Background.Color.A, 0f, backgroundFadeOutDuration, UpdateBackgroundAlpha)
            .SetRealTime()
            .SetOnComplete(OnFadedOut);
    }

    /// <summary>The load's progress, 0 to 1: once a frame while a scene loads, and 1 at the end.</summary>
    public virtual void SetProgress(float progress) { }

    protected virtual void UpdateBackgroundAlpha(float newAlpha) => Background.Color = background!.Color.WithAlpha(newAlpha);

    private void OnFadedOut()
    {
        Background.Visible = false;
        onHidden.Invoke();
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(backgroundFadeInDuration, nameof(backgroundFadeInDuration));
        check.NonNegative(backgroundFadeOutDuration, nameof(backgroundFadeOutDuration));
    }
}
