using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;

namespace Tallowind.Framework;

/// <summary>
/// Turns its own object's local Euler angles to <see cref="rotationVal"/>. It records and restores the world
/// rotation, which is the same for elements whose parents are not rotated.
/// </summary>
public class UI_LocalRotate : UIAnimation
{
    public float TweenDuration = 1f;
    public Vector3 rotationVal = new(0f, -1f, 0f);
    public Ease TweenType = Ease.Spring;
    public int loopCount;
    public bool usePingPong;
    public float delay;
    public bool useCustomInitialRotation;
    public Vector3 initialRotation;

    protected override void OnCreate()
    {
        if (!useCustomInitialRotation) initialRotation = Transform.EulerAngles;
    }

    public override UIAnimation PlayAnimation()
    {
        Tween tween = Host.Tweens.RotateLocal(Transform, rotationVal, TweenDuration)
            .SetDelay(delay)
            .SetEase(TweenType);
        AddLoopingTween(tween, loopCount, usePingPong);
        return this;
    }

    public override void ResetState() => Transform.EulerAngles = initialRotation;

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(TweenDuration, nameof(TweenDuration));
        check.NonNegative(delay, nameof(delay));
        check.AtLeast(loopCount, -1, nameof(loopCount));
        check.Finite(rotationVal, nameof(rotationVal));
    }
}
