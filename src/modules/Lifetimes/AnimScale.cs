using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;

namespace Tallowind.Modules;

/// <summary>Makes its object pulse for as long as it lives: from its scale up to <see cref="scale"/> in <see cref="duration"/> seconds, and back.</summary>
public class AnimScale : SceneComponent
{
    /// <summary>Seconds of one pass, up or down.</summary>
    public float duration = 1f;
    /// <summary>The uniform scale at the top of the pulse.</summary>
    public float scale = 1.3f;
    public Ease tweenType = Ease.Linear;

    protected override void Validate(SettingsCheck check)
    {
        check.Within(duration, 0f, float.MaxValue, nameof(duration));
        check.Finite(scale, nameof(scale));
        if (!Easing.IsCurve(tweenType)) check.Fail(nameof(tweenType), "an easing curve", tweenType.ToString());
    }

    protected override void OnBeforeFirstFrame() =>
        Host.Tweens.ScaleLocal(Transform, new Vector3(scale), duration).SetEase(tweenType).SetLoopPingPong();
}
