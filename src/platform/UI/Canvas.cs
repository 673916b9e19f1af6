using System.Numerics;
using Tallowind.Platform.Rendering;

namespace Tallowind.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel at every screen size.</summary>
    ConstantPixelSize,
    /// <summary>The canvas is laid out for <see cref="Canvas.referenceResolution"/> and scaled evenly with the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// A screen-space UI: its object's rectangle covers the screen, with world units in screen pixels, the origin at the
/// screen's bottom left and y up. The elements below it are drawn in hierarchy order, later ones over earlier
/// ones; canvases are drawn in ascending <see cref="sortOrder"/>. Scaling with the screen keeps the UI's
/// proportions: the scale factor is a blend, in log space, of the width and height ratios to the reference
/// resolution, weighted by <see cref="matchWidthOrHeight"/> (0 follows the width, 1 the height).
/// The canvas owns its object's pose and rectangle and lays them out again whenever the screen size changes.
/// </summary>
public sealed class Canvas : SceneComponent
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(RenderWorld.DefaultScreenWidth, RenderWorld.DefaultScreenHeight);
    public float matchWidthOrHeight = 0.5f;
    public int sortOrder;

    [NotCopied] internal int registrySlot = -1;
    [NotCopied] private Graphic[] drawList = new Graphic[16];
    [NotCopied] private int drawCount;

    public CanvasScaleMode ScaleMode { get => scaleMode; set { scaleMode = value; Layout(); } }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!IsResolution(value)) throw Invalid(nameof(referenceResolution), ResolutionRule, SettingRules.Show(value));
            referenceResolution = value;
            Layout();
        }
    }

    private const string ResolutionRule = "a size above 0 on both axes";
    private static bool IsResolution(Vector2 v) => SettingRules.IsFinite(v) && v.X > 0 && v.Y > 0;

    protected internal override void Validate(SettingsCheck check)
    {
        if (!IsResolution(referenceResolution)) check.Fail(nameof(referenceResolution), ResolutionRule, SettingRules.Show(referenceResolution));
    }

    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Layout(); } }

    public int SortOrder { get => sortOrder; set => sortOrder = value; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
            RenderWorld r = Host.Render;
            Vector2 reference = referenceResolution.X > 0 && referenceResolution.Y > 0
                ? referenceResolution
                : new Vector2(RenderWorld.DefaultScreenWidth, RenderWorld.DefaultScreenHeight);
            float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            float logWidth = MathF.Log2(r.ScreenWidth / reference.X);
            float logHeight = MathF.Log2(r.ScreenHeight / reference.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    public RectTransform RectTransform => RectTransform.Require(SceneObject);

    /// <summary>
    /// The graphics to draw, back to front: those of active objects that are enabled and drawn, in hierarchy
    /// order. A canvas nested below this one draws its own part. Rebuilt by each call; valid until the next.
    /// </summary>
    public ReadOnlySpan<Graphic> GetDrawList()
    {
        int before = drawCount;
        drawCount = 0;
        if (IsActiveAndEnabled) Collect(Transform, isRoot: true);
        if (before > drawCount) Array.Clear(drawList, drawCount, before - drawCount);
        return new ReadOnlySpan<Graphic>(drawList, 0, drawCount);
    }

    /// <summary>Puts the canvas over the screen again: position at the screen's centre, the scale factor, the screen's size in canvas units.</summary>
    public void Layout()
    {
        if (!IsActiveAndEnabled) return;
        RenderWorld r = Host.Render;
        float scale = ScaleFactor;
        Transform t = Transform;
        t.SetPositionAndRotation(new Vector3(r.ScreenWidth * 0.5f, r.ScreenHeight * 0.5f, 0f), Quaternion.Identity);
        Vector3 parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        RectTransform rt = RectTransform;
        Vector2 half = new(0.5f, 0.5f);
        // Keeps the pose just set (a rectangle keeps its anchored position) and moves the elements with their anchors.
        rt.SetLayout(half, half, half, new Vector2(r.ScreenWidth, r.ScreenHeight) / scale);
    }

    protected override void OnCreate() => _ = RectTransform;

    protected override void OnEnable()
    {
        Host.Render.Canvases.Add(this);
        Layout();
    }

    protected override void OnDisable() => Host.Render.Canvases.Remove(this);

    private void Collect(Transform t, bool isRoot)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        IReadOnlyList<SceneComponent> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            SceneComponent c = components[i];
            if (!isRoot && c is Canvas) return;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsDrawn)
            {
                if (drawCount == drawList.Length) Array.Resize(ref drawList, drawList.Length * 2);
                drawList[drawCount++] = g;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), isRoot: false);
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;
}
