using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;

namespace Tallowind.Modules;

/// <summary>Makes an object bob up and down by <see cref="yOffset"/> and spin about the world up axis (a pickup, a prop).</summary>
public class FloatingAnimation : SceneComponent
{
    public bool startOnAwake = true;
    /// <summary>Height of the bob, in local units.</summary>
    public float yOffset = 1f;
    /// <summary>Seconds of one trip up or down.</summary>
    public float duration = 1f;
    public Ease translationEaseType = Ease.SineInOut;
    /// <summary>Rotation (in degrees) per second.</summary>
    public float yRotationSpeed = 1f;

    [NotCopied] private Tween? tween;

    public bool IsBobbing => tween is not null;

    protected override void OnCreate()
    {
        if (startOnAwake) RestartMovement();
    }

    /// <summary>Starts the bob again from the current local y, which becomes its lower end.</summary>
    public void RestartMovement()
    {
        CancelMovement();
        tween = Host.Tweens.MoveLocalY(Transform, Transform.LocalPosition.Y + yOffset, duration)
            .SetEase(translationEaseType)
            .SetLoopPingPong();
    }

    public void CancelMovement()
    {
        if (tween is null) return;
        Host.Tweens.Cancel(tween.Id);
        tween = null;
    }

    protected override void OnFrame()
    {
        float radians = yRotationSpeed * Time.FrameDuration * (MathF.PI / 180f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians) * Transform.Rotation;
    }

    protected override void Validate(SettingsCheck check)
    {
        check.Finite(yOffset, nameof(yOffset));
        check.Positive(duration, nameof(duration));
        check.Finite(yRotationSpeed, nameof(yRotationSpeed));
    }
}
