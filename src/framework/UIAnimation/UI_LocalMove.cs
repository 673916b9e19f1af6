/*
 * Animates the object's own rectangle through a getter and setter pair given to a property tween,
 * which the base class tracks until it ends. Creation records the position to return to unless a
 * custom one is set. Resetting writes it back but leaves a running tween going, so cancel first if
 * the rectangle must stay there.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;

namespace Tallowind.Framework;

/// <summary>Moves its own UI rectangle's anchored position (relative to its anchors) to <see cref="moveVal"/>.</summary>
public class UI_LocalMove : UIAnimation
{
    public float TweenDuration = 1f;
    public Vector3 moveVal = new(0f, -1f, 0f);
    public Ease TweenType = Ease.SineOut;
    public int loopCount;
    public bool usePingPong;
    public float delay;
    public bool useCustomInitialPosition;
    public Vector2 initialPosition;

    [NotCopied] private readonly Func<Vector3> readPosition;
    [NotCopied] private readonly Action<Vector3> writePosition;

    public UI_LocalMove()
    {
        // Both delegates reach the rectangle through OwnRect, which looks it up on first use, so
        // building them here touches no component.
        readPosition = () => OwnRect.AnchoredPosition;
        writePosition = p => OwnRect.AnchoredPosition = p;
    }

    protected override void OnCreate()
    {
        if (useCustomInitialPosition) return;
        Vector3 p = OwnRect.AnchoredPosition;
        initialPosition = new Vector2(p.X, p.Y);
    }

    public override UIAnimation PlayAnimation()
    {
        Tween tween = Host.Tweens.Property(SceneObject, readPosition, writePosition, moveVal, TweenDuration)
            .SetDelay(delay)
            .SetEase(TweenType);
        AddLoopingTween(tween, loopCount, usePingPong);
        return this;
    }

    /// <summary>
    /// Only X and Y were recorded: a rectangle created at (10, 20, 5) returns to (10, 20, 0).
    /// </summary>
    public override void ResetState() => OwnRect.AnchoredPosition = new Vector3(initialPosition, 0f);

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(TweenDuration, nameof(TweenDuration));
        check.NonNegative(delay, nameof(delay));
        check.AtLeast(loopCount, -1, nameof(loopCount));
        check.Finite(moveVal, nameof(moveVal));
    }
}
