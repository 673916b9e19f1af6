using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>
/// The game's loading screen: over the covering background it shows the load's progress as a bar that fills
/// from the left. The parts drawn over the background (the bar, its frame, a label) fade with it, each keeping
/// its own opacity at full cover, and are drawn only while the background shows at all.
/// </summary>
public sealed class ProgressLoadingScreen : LoadingScreenManager
{
    /// <summary>A filled image: its fill amount is the progress.</summary>
    public Image? progressBar;
    public Graphic[] overlays = [];

    [NotCopied] private float[] overlayAlphas = [];

    private Image Bar => progressBar ?? throw new InvalidOperationException($"'{DisplayName}' has no progress bar: set its progressBar to a filled image.");

    protected override void OnCreate()
    {
        base.OnCreate();
        Bar.FillAmount = 0f;
        overlayAlphas = new float[overlays.Length];
        for (int i = 0; i < overlays.Length; i++) overlayAlphas[i] = overlays[i].Color.A;
        UpdateBackgroundAlpha(0f);
    }

    /// <summary>Every load starts from an empty bar.</summary>
    public override void Show()
    {
        Bar.FillAmount = 0f;
        base.Show();
    }

    public override void SetProgress(float progress) => Bar.FillAmount = progress;

    protected override void UpdateBackgroundAlpha(float newAlpha)
    {
        base.UpdateBackgroundAlpha(newAlpha);
        for (int i = 0; i < overlays.Length; i++)
        {
            Graphic g = overlays[i];
            g.Color = g.Color.WithAlpha(overlayAlphas[i] * newAlpha);
            g.Visible = newAlpha > 0f;
        }
    }

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        check.NoEmptyEntry(overlays, nameof(overlays));
    }
}
