using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>A bar that fills as the tile runner advances along the track; full from the end of the last tile on.</summary>
public sealed class ProgressBar : SceneComponent
{
    public Image? filling;
    public TileRunner? tileRunner;

    [NotCopied] private readonly Action<float> onTotalProgress;

    public ProgressBar() => onTotalProgress = TileRunner_OnTotalProgress;

    protected override void OnBeforeFirstFrame()
    {
        if (tileRunner is not null) tileRunner.OnTotalProgress += onTotalProgress;
    }

    protected override void OnDestroyed()
    {
        if (tileRunner is not null) tileRunner.OnTotalProgress -= onTotalProgress;
    }

    internal void TileRunner_OnTotalProgress(float progress)
    {
        // The image clamps the amount to 0..1.
        if (filling is not null) filling.FillAmount = progress;
    }
}
