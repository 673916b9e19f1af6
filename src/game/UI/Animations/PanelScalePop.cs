using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;

/// <summary>
/// Pops an element in: from a fraction of its own size up to it, overshooting a little on the way. A small kind of
/// the game's own for its panels, until the framework's full animation kinds take over.
/// </summary>
public sealed class PanelScalePop : UIAnimation
{
    /// <summary>The element to pop; its own object when not set.</summary>
    public Transform? target;
    public float fromScale = 0.6f;
    public float duration = 0.35f;
    public float delay;
    public Ease ease = Ease.BackOut;

    [NotCopied] private Vector3? ownScale;

    private Transform Target => target ?? Transform;

    public override UIAnimation PlayAnimation()
    {
        Capture();
        AddTween(Host.Tweens.ScaleLocal(Target, ownScale!.Value, duration).SetDelay(delay).SetEase(ease));
        return this;
    }

    public override void ResetState()
    {
        Capture();
        Target.LocalScale = ownScale!.Value * fromScale;
    }

    // The size to pop to is the element's own, taken before the first pop changes it.
    private void Capture() => ownScale ??= Target.LocalScale;
}
