using Tallowind.Platform;
using Tallowind.Platform.Tweening;

namespace Tallowind.Framework.Tests;

/// <summary>
/// A test kind: each play starts one value tween per entry of <see cref="durations"/> (0 to 1 into <see cref="value"/>),
/// looping without end when <see cref="endless"/>, or starts nothing and returns null when <see cref="declines"/>.
/// </summary>
public class TimedAnimation : UIAnimation
{
    public float[] durations = [1f];
    public bool endless;
    public bool declines;
    public float value;

    public override UIAnimation? PlayAnimation()
    {
        if (declines) return null;
        foreach (float d in durations)
        {
            Tween t = Host.Tweens.Value(this, 0f, 1f, d, v => value = v);
            if (endless) t.SetLoopCount(0);
            AddTween(t);
        }
        return this;
    }
}
