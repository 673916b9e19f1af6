using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;
using Tallowind.Platform.UI;

/// <summary>
/// The opening of the game: from the moment it is created, the logos fade in while slowly zooming, stay for a
/// moment and fade out, and then the next scene is loaded straight by build index, with no loading screen.
/// The logos fade together and the zoom spans the whole sequence: with the defaults, 0.5 s in, 1 s shown,
/// 0.5 s out.
/// </summary>
public class BootSceneGameflow : SceneComponent
{
    public Image[] logos = [];
    public float fadeInTime = 0.5f;
    public Ease fadeInTweenType = Ease.SineInOut;
    public float delayBeforeFadeOut = 1f;
    public float fadeOutTime = 0.5f;
    public Ease fadeOutTweenType = Ease.SineInOut;
    /// <summary>How much larger the logos are at the end of the sequence than at its start.</summary>
    public float scaleMultiplier = 1.25f;
    public Ease zoomTweenType = Ease.Spring;
    public int nextSceneIndex;

    private static readonly Color transparent = new(0f, 0f, 0f, 0f);
    private static readonly Color opaque = new(1f, 1f, 1f, 1f);

    protected override void OnCreate() => FadeIn();

    private void FadeIn()
    {
        Host.Tweens.Value(SceneObject, transparent, opaque, fadeInTime, UpdateColor)
            .SetEase(fadeInTweenType)
            .SetOnComplete(FadeOutAfterDelay);
        float zoomTime = fadeInTime + delayBeforeFadeOut + fadeOutTime;
        for (int i = 0; i < logos.Length; i++)
        {
            Transform logo = logos[i].Transform;
            // The target is the world scale grown, set as the local scale: a logo under a scaled parent ends
            // larger than one at the root.
            Host.Tweens.ScaleLocal(logo, ScaleOnCanvas(logo) * scaleMultiplier, zoomTime).SetEase(zoomTweenType);
        }
    }

    /// <summary>
    /// The logo's world scale, leaving out the scale by which its canvas fits the screen: counted in, the zoom
    /// would depend on the window's size, and on a window smaller than the canvas's reference the logos would
    /// shrink instead of grow.
    /// </summary>
    private static Vector3 ScaleOnCanvas(Transform logo)
    {
        Vector3 world = logo.LossyScale;
        Canvas? canvas = logo.SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null) return world;
        Vector3 fit = canvas.Transform.LossyScale;
        return new Vector3(world.X / NonZero(fit.X), world.Y / NonZero(fit.Y), world.Z / NonZero(fit.Z));
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;

    private void FadeOutAfterDelay() => Host.Tweens.DelayedCall(SceneObject, delayBeforeFadeOut, FadeOut);

    private void FadeOut()
    {
        Host.Tweens.Value(SceneObject, opaque, transparent, fadeOutTime, UpdateColor)
            .SetEase(fadeOutTweenType)
            .SetOnComplete(GoToNextScene);
    }

    private void GoToNextScene()
    {
        // Switched off, the flow has been overtaken (a skip has already asked for the next scene).
        if (!Enabled) return;
        Host.LoadScene(nextSceneIndex, SceneLoadMode.Single);
    }

    private void UpdateColor(Color color)
    {
        for (int i = 0; i < logos.Length; i++) logos[i].Color = color;
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NoEmptyEntry(logos, nameof(logos));
        check.NonNegative(fadeInTime, nameof(fadeInTime));
        check.NonNegative(delayBeforeFadeOut, nameof(delayBeforeFadeOut));
        check.NonNegative(fadeOutTime, nameof(fadeOutTime));
        check.Positive(scaleMultiplier, nameof(scaleMultiplier));
        check.SceneIndex(nextSceneIndex, nameof(nextSceneIndex));
    }
}
