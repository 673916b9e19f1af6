/*
 * Plays a single scale tween on its own object, optionally delayed and looped, and lets ResetState
 * restore the scale held in initialScale.
 */
using Tallowind.Platform;
using System.Numerics;
using Tallowind.Platform.Tweening;

namespace Tallowind.Framework;

/// <summary>Scales its own object evenly to <see cref="scaleVal"/>: a pop, or a pulse with ping-pong.</summary>
public class UI_Scale : UIAnimation
{
    public float tweenDuration = 1f;
    public float scaleVal = 1.2f;
    public Ease tweenType = Ease.Spring;
    public bool usePingPong;
    public int loopCount = 1;
    public float delay;
    public bool useCustomInitialScale;
    public Vector3 initialScale = Vector3.One;

    protected override void OnCreate()
    {
        // Replaces the default of one with the object's real scale, so a reset does not resize an
        // object laid out at, say, 0.5.
        if (!useCustomInitialScale) initialScale = Transform.LocalScale;
    }

    public override UIAnimation PlayAnimation()
    {
        // One number fills all three axes, and it is a target, not a factor: with 1.2, an object
        // at scale 2 shrinks to 1.2.
        Tween tween = Host.Tweens.ScaleLocal(Transform, new Vector3(scaleVal), tweenDuration)
            .SetDelay(delay)
            .SetEase(tweenType);
        AddLoopingTween(tween, loopCount, usePingPong);
        return this;
    }

    public override void ResetState() => Transform.LocalScale = initialScale;

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(tweenDuration, nameof(tweenDuration));
        check.NonNegative(delay, nameof(delay));
        check.AtLeast(loopCount, -1, nameof(loopCount));
        check.Finite(scaleVal, nameof(scaleVal));
    }
}
