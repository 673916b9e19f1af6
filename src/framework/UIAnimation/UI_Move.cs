/*
 * Moves the object in world space with a tween that the base class tracks until it ends, and can
 * put it back at the X and Y recorded on creation or set by hand.
 */
using Tallowind.Platform;
using System.Numerics;
using Tallowind.Platform.Tweening;

namespace Tallowind.Framework;

/// <summary>Moves its own object's world position to <see cref="moveVal"/> and back: it always ping-pongs, <see cref="loopCount"/> trips.</summary>
public class UI_Move : UIAnimation
{
    public float tweenDuration = 1f;
    public Vector3 moveVal = new(0f, -1f, 0f);
    public Ease tweenType = Ease.Spring;
    public int loopCount = 1;
    public float delay;
    public bool useCustomInitialPosition;
    public Vector2 initialPosition;

    protected override void OnCreate()
    {
        if (useCustomInitialPosition) return;
        Vector3 p = Transform.Position;
        // Z is not kept; ResetState writes 0 for it.
        initialPosition = new Vector2(p.X, p.Y);
    }

    public override UIAnimation PlayAnimation()
    {
        // The target is a world position, not an offset: with (0, -1, 0), objects at different
        // places head for the same point.
        AddLoopingTween(Host.Tweens.Move(Transform, moveVal, tweenDuration).SetDelay(delay).SetEase(tweenType), loopCount, pingPong: true);
        return this;
    }

    public override void ResetState() => Transform.Position = new Vector3(initialPosition, 0f);

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(tweenDuration, nameof(tweenDuration));
        check.NonNegative(delay, nameof(delay));
        check.AtLeast(loopCount, -1, nameof(loopCount));
        check.Finite(moveVal, nameof(moveVal));
    }
}
