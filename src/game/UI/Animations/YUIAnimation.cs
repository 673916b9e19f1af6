/*
 * Each play gives the host's tweens two delegates, built once in the constructor, that read and
 * write the rectangle's anchored y, and registers the tween through AddTween.
 */
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;

/// <summary>Slides its own UI rectangle's anchored y to <see cref="targetY"/>, once (a drop-in or a rise).</summary>
public class YUIAnimation : UIAnimation
{
    public float targetY;
    public float duration = 1f;
    public Ease tweenType = Ease.Linear;

    [NotCopied] private readonly Func<float> readY;
    [NotCopied] private readonly Action<float> writeY;

    public YUIAnimation()
    {
        readY = () => OwnRect.AnchoredPosition.Y;
        // Replaces y alone, so x keeps its current value even if something else moves it
        // mid-slide.
        writeY = y => OwnRect.AnchoredPosition = OwnRect.AnchoredPosition with { Y = y };
    }

    public override UIAnimation PlayAnimation()
    {
        // The target is absolute, not an offset: from y 200 to a targetY of -40 the slide covers
        // 240.
        AddTween(Host.Tweens.Property(SceneObject, readY, writeY, targetY, duration).SetEase(tweenType));
        return this;
    }

    protected override void Validate(SettingsCheck check)
    {
        check.Finite(targetY, nameof(targetY));
        check.NonNegative(duration, nameof(duration));
    }
}
