namespace Tallowind.Platform.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle. A graphic is drawn while its object is active, it is
/// enabled and <see cref="Visible"/>; only then can the pointer hit it, and only if it is a <see cref="raycastTarget"/>.
/// </summary>
public abstract class Graphic : SceneComponent
{
    public Color color = Color.White;
    /// <summary>The drawing switch: a graphic that is not visible stays active and enabled but is neither drawn nor hit.</summary>
    public bool visible = true;
    /// <summary>Whether the pointer can hit this graphic; a hit graphic takes the pointer from everything drawn below it.</summary>
    public bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }
    public bool Visible { get => visible; set => visible = value; }
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public RectTransform RectTransform => RectTransform.Require(SceneObject);

    /// <summary>Whether the graphic is drawn now: active, enabled and visible.</summary>
    public bool IsDrawn => visible && IsActiveAndEnabled;

    protected override void OnCreate() => _ = RectTransform;
}
