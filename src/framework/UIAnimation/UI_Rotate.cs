/*
 * Plays a single rotation tween on its own object and can put back the angles held in
 * initialRotation, which are either set by hand or captured at creation.
 */
using Tallowind.Platform;
using System.Numerics;
using Tallowind.Platform.Tweening;

namespace Tallowind.Framework;

/// <summary>Turns its own object's world Euler angles to <see cref="rotationVal"/>, starting at once (it has no delay).</summary>
public class UI_Rotate : UIAnimation
{
    public float tweenDuration = 1f;
    public Vector3 rotationVal = new(0f, 1f, 0f);
    public Ease tweenType = Ease.Spring;
    public int loopCount = 1;
    public bool usePingPong;
    public bool useCustomInitialRotation;
    public Vector3 initialRotation;

    protected override void OnCreate()
    {
        // Captured before any play from here can turn the object, so ResetState has the untouched
        // angles to return to.
        if (!useCustomInitialRotation) initialRotation = Transform.EulerAngles;
    }

    public override UIAnimation PlayAnimation()
    {
        // The play sets no starting angles; call ResetState first to replay from initialRotation.
        AddLoopingTween(Host.Tweens.Rotate(Transform, rotationVal, tweenDuration).SetEase(tweenType), loopCount, usePingPong);
        return this;
    }

    public override void ResetState() => Transform.EulerAngles = initialRotation;

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(tweenDuration, nameof(tweenDuration));
        check.AtLeast(loopCount, -1, nameof(loopCount));
        check.Finite(rotationVal, nameof(rotationVal));
    }
}
