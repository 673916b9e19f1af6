using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;
using Tallowind.Platform.UI;

/// <summary>
/// Fades graphics in from transparent to their own opacity. A small kind of the game's own for its panels, until
/// the framework's full animation kinds take over.
/// </summary>
public sealed class PanelFadeIn : UIAnimation
{
    public Graphic[] graphics = [];
    public float duration = 0.25f;
    public float delay;
    public Ease ease = Ease.SineOut;

    [NotCopied] private Color[] ownColors = [];
    [NotCopied] private readonly Action<float> apply;

    public PanelFadeIn() => apply = Apply;

    public override UIAnimation PlayAnimation()
    {
        Capture();
        AddTween(Host.Tweens.Value(this, 0f, 1f, duration, apply).SetDelay(delay).SetEase(ease));
        return this;
    }

    public override void ResetState()
    {
        Capture();
        Apply(0f);
    }

    // The opacities to fade to are the graphics' own, taken before the first fade changes them.
    private void Capture()
    {
        if (ownColors.Length == graphics.Length) return;
        ownColors = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) ownColors[i] = graphics[i].Color;
    }

    private void Apply(float opacity)
    {
        for (int i = 0; i < graphics.Length; i++) graphics[i].Color = ownColors[i].WithAlpha(ownColors[i].A * opacity);
    }
}
