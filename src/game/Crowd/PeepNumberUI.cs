/*
 * Writes the crowd's size into a text on the first frame, then again whenever the crowd's static
 * event passes a new count, until destroyed.
 */
using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>The crowd's size on the screen's UI.</summary>
public sealed class PeepNumberUI : SceneComponent
{
    public UIText? text;

    [NotCopied] private readonly Action<int> onChangePeepNumber;

    public PeepNumberUI() => onChangePeepNumber = CrowdPeep_OnChangePeepNumber;

    protected override void OnBeforeFirstFrame()
    {
        CrowdPeep.OnChangePeepNumber += onChangePeepNumber;
        // Shows the count reached before subscribing, without waiting for the next change.
        CrowdPeep_OnChangePeepNumber(CrowdPeep.NumPeeps);
    }

    protected override void OnDestroyed() => CrowdPeep.OnChangePeepNumber -= onChangePeepNumber;

    private void CrowdPeep_OnChangePeepNumber(int n)
    {
        if (text is not null) text.Text = CountText.Of(n);
    }
}
