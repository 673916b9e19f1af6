/*
 * Tints a graphic with a value tween that the base class tracks until it ends: creation records
 * the colour to go back to, playing hands the tween a cached setter, and resetting writes the
 * recorded colour without cancelling a running tween.
 */
using Tallowind.Platform;
using Tallowind.Platform.Tweening;
using Tallowind.Platform.UI;

namespace Tallowind.Framework;

/// <summary>Fades a graphic from <see cref="fromColor"/> to <see cref="toColor"/>, always starting at <see cref="fromColor"/>.</summary>
public class UI_Color : UIAnimation
{
    public Graphic? graphic;
    public Color fromColor = Color.White;
    public Color toColor = Color.Black;
    public float duration = 1f;
    public Ease tweenType = Ease.Linear;
    public int loopCount = 1;
    public bool usePingPong;
    public bool useCustomInitialColor;
    public Color initialColor = Color.White;

    /// <summary>
    /// Looks the graphic up at each step, so one assigned after construction is used.
    /// </summary>
    [NotCopied] private readonly Action<Color> applyColor;

    public UI_Color() { applyColor = c => TargetGraphic.Color = c; }

    private Graphic TargetGraphic => graphic ?? throw new InvalidOperationException($"'{DisplayName}' has no graphic to colour.");

    protected override void OnCreate()
    {
        // With a custom initial colour the graphic is not read here, so a missing one throws only
        // at the first colour write.
        if (!useCustomInitialColor) initialColor = TargetGraphic.Color;
    }

    public override UIAnimation PlayAnimation()
    {
        AddLoopingTween(Host.Tweens.Value(SceneObject, fromColor, toColor, duration, applyColor).SetEase(tweenType), loopCount, usePingPong);
        return this;
    }

    public override void ResetState() => TargetGraphic.Color = initialColor;

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(duration, nameof(duration));
        check.AtLeast(loopCount, -1, nameof(loopCount));
    }
}
