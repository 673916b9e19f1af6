/*
 * Plays a three-step effect on two rectangles: PlayAnimation starts only the first step, and
 * completion callbacks reach SecondTween and ThirdTween. The steps share one duration, ease and
 * loop count, read as each step starts, so a change during play affects the steps still to come.
 * Validate checks only the numbers; an unset rectangle throws when it is first needed.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;
using Tallowind.Platform.UI;

namespace Tallowind.Framework;

/// <summary>
/// Three tweens in a chain: <see cref="rect1"/> moves to <see cref="toDestination"/>, then <see cref="rect2"/> moves
/// locally to <see cref="moveVal"/>, then <see cref="rect1"/>'s image flashes from red to <see cref="toColor"/>.
/// Each tween starts the next from its own completion callback, so the animation completes once, after the flash.
/// </summary>
public class UI_MoveBump : UIAnimation
{
    public RectTransform? rect1;
    public RectTransform? rect2;
    public RectTransform? toDestination;
    public Color toColor = Color.Blue;
    public float tweenDuration = 0.5f;
    public Vector3 moveVal = new(0f, -1f, 0f);
    public Ease tweenType = Ease.Spring;
    public int loopCount;
    public float delay;
    public bool useCustomInitialPosition;
    public Vector2 initialPosition;
    public RectTransform? rectFromOrigin;

    [NotCopied] private readonly Action secondTween;
    [NotCopied] private readonly Action thirdTween;
    [NotCopied] private readonly Action<Color> updateColor;
    [NotCopied] private Image? flashed;

    public UI_MoveBump()
    {
        // Bound once here, since a field initializer cannot name an instance method; each play
        // then reuses these delegates instead of allocating new ones.
        secondTween = SecondTween;
        thirdTween = ThirdTween;
        updateColor = UpdateColor;
    }

    private RectTransform Rect1 => rect1 ?? throw Missing(nameof(rect1));
    private RectTransform Rect2 => rect2 ?? throw Missing(nameof(rect2));
    private RectTransform Origin => rectFromOrigin ?? throw Missing(nameof(rectFromOrigin));

    protected override void OnCreate()
    {
        // With a custom position rectFromOrigin is not read here, so it may still be unset at
        // creation.
        if (useCustomInitialPosition) return;
        Vector3 p = Origin.Transform.Position;
        initialPosition = new Vector2(p.X, p.Y);
    }

    public override UIAnimation PlayAnimation()
    {
        // A missing toDestination or rect1 throws here, before any tween exists; a missing rect2
        // shows only once the first tween completes.
        Transform destination = (toDestination ?? throw Missing(nameof(toDestination))).Transform;
        Tween first = Host.Tweens.MoveTo(Rect1.Transform, destination, tweenDuration)
            .SetDelay(delay).SetEase(tweenType).SetLoopCount(loopCount)
            .SetOnComplete(secondTween);
        AddTween(first);
        return this;
    }

    public override void ResetState()
    {
        // Read afresh on each reset, so a moved origin is followed.
        Vector3 origin = Origin.Transform.Position;
        Rect1.Transform.Position = origin;
        Transform.Position = origin;
    }

    private void SecondTween()
    {
        AddTween(Host.Tweens.MoveLocal(Rect2.Transform, moveVal, tweenDuration)
            .SetDelay(delay).SetEase(tweenType).SetLoopCount(loopCount)
            .SetOnComplete(thirdTween));
    }

    private void ThirdTween()
    {
        // No delay here: loops aside, a delay of 0.2 and a duration of 0.5 give 0.7 + 0.7 + 0.5 =
        // 1.9 seconds in all.
        AddTween(Host.Tweens.Value(Rect2.SceneObject, Color.Red, toColor, tweenDuration, updateColor)
            .SetLoopCount(loopCount).SetEase(tweenType));
    }

    private void UpdateColor(Color c)
    {
        // Looked up on the first colour update and kept, so later updates skip the search.
        flashed ??= Rect1.GetComponent<Image>() ?? throw new InvalidOperationException($"'{DisplayName}': {nameof(rect1)} has no image to colour.");
        flashed.Color = c;
    }

    private InvalidOperationException Missing(string field) => new($"'{DisplayName}' has no {field}.");

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(tweenDuration, nameof(tweenDuration));
        check.NonNegative(delay, nameof(delay));
        check.AtLeast(loopCount, -1, nameof(loopCount));
    }
}
