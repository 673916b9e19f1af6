using Tallowind.Platform;
namespace Tallowind.Framework;

/// <summary>Waits <see cref="delay"/> seconds: in a group, it holds the group's completion back until then.</summary>
public class UI_DelayedCall : UIAnimation
{
    public float delay = 2f;

    public override UIAnimation PlayAnimation()
    {
        AddTween(Host.Tweens.DelayedCall(SceneObject, delay, null));
        return this;
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(delay, nameof(delay));
    }
}
