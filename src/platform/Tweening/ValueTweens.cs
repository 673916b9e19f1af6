using System.Numerics;

namespace Tallowind.Platform.Tweening;

// Tweens of a plain value: either from a given start, reporting each value to a callback, or of any
// property reached through a getter and setter pair, whose start is read when the tween begins.

internal sealed class FloatTween(TweenSystem system, HostObject? owner, Func<float>? read, Action<float> write, float from, float to, float duration)
    : Tween(system, owner, duration)
{
    private float from = from;

    private protected override float Distance => MathF.Abs(to - from);

    private protected override void Begin()
    {
        if (read is not null) from = read();
    }

    private protected override void Apply(float p) => write(from + (to - from) * p);
}

internal sealed class Vector3Tween(TweenSystem system, HostObject? owner, Func<Vector3> read, Action<Vector3> write, Vector3 to, float duration)
    : Tween(system, owner, duration)
{
    private Vector3 from;

    private protected override float Distance => Vector3.Distance(from, to);

    private protected override void Begin() => from = read();

    private protected override void Apply(float p) => write(Vector3.Lerp(from, to, p));
}

internal sealed class ColorTween(TweenSystem system, HostObject? owner, Func<Color>? read, Action<Color> write, Color from, Color to, float duration)
    : Tween(system, owner, duration)
{
    private Color from = from;

    private protected override float Distance =>
        new Vector4(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A).Length();

    private protected override void Begin()
    {
        if (read is not null) from = read();
    }

    private protected override void Apply(float p) => write(Color.LerpUnclamped(from, to, p));
}

/// <summary>A delayed call: a tween that writes nothing, whose completion is the call.</summary>
internal sealed class WaitTween(TweenSystem system, HostObject? owner, float seconds) : Tween(system, owner, seconds)
{
    private protected override void Begin() { }

    private protected override void Apply(float p) { }
}
