/*
 * Plays one move between two rectangles with its own object as the moving part; playing and
 * resetting both read rectFrom's position at that moment, so no start position is stored.
 */
using Tallowind.Platform;
using Tallowind.Platform.Tweening;
using Tallowind.Platform.UI;

namespace Tallowind.Framework;

/// <summary>Jumps its own object to <see cref="rectFrom"/> and moves it to <see cref="rectTo"/>, following it if it moves.</summary>
public class UI_MoveFromTo : UIAnimation
{
    public RectTransform? rectFrom;
    public RectTransform? rectTo;
    public float tweenDuration = 0.5f;
    public Ease tweenType = Ease.Spring;
    public int loopCount;
    public float delay;

    private RectTransform From => rectFrom ?? throw new InvalidOperationException($"'{DisplayName}' has no rectangle to move from.");
    private RectTransform To => rectTo ?? throw new InvalidOperationException($"'{DisplayName}' has no rectangle to move to.");

    public override UIAnimation PlayAnimation()
    {
        // Set before the tween is made, so a replay starts from rectFrom and not from where the
        // last one ended; during a delay the object already waits there.
        Transform.Position = From.Transform.Position;
        AddTween(Host.Tweens.MoveTo(Transform, To.Transform, tweenDuration)
            .SetDelay(delay)
            .SetEase(tweenType)
            .SetLoopCount(loopCount));
        return this;
    }

    public override void ResetState() => Transform.Position = From.Transform.Position;

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(tweenDuration, nameof(tweenDuration));
        check.NonNegative(delay, nameof(delay));
        // -1 is the lowest count accepted; 0 passes too.
        check.AtLeast(loopCount, -1, nameof(loopCount));
    }
}
