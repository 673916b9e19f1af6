using System.Numerics;

namespace Tallowind.Platform.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle. The anchors are two points of the parent's
/// rectangle in 0..1 (equal anchors pin the element to a point, distinct ones stretch it with the parent); the
/// pivot is the point of the element's own rectangle (in 0..1) that sits at the object's position; the anchored
/// position is where the pivot is relative to the anchors. The object's <see cref="Transform"/> holds the
/// resulting local position, so moving the transform moves the element and the anchored position follows.
/// When a rectangle changes size, its child elements keep their anchored positions.
/// On a canvas, one world unit is one screen pixel and y points up the screen.
/// Rectangles come alive before the other components of a batch, so that a canvas and its elements lay
/// themselves out in rectangles that are already placed.
/// </summary>
[ExecutionPriority(-10000)]
public sealed class RectTransform : SceneComponent
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The size beyond what the anchors give: the whole size when the anchors are equal.</summary>
    public Vector2 sizeDelta = new(100f, 100f);
    /// <summary>The position relative to the anchors as scene data gives it; the transform takes it when the element comes alive.</summary>
    public Vector3 anchoredPosition;

    // Whether anchoredPosition has been given to the transform. Copies of a live element copy this too, so they keep
    // the transform's position (copied with it) instead of going back to the position first written in the data.
    private bool positionApplied;

    /// <summary>The rectangle of the element on <paramref name="transform"/>'s object, or null when it is not a UI element.</summary>
    public static RectTransform? Of(Transform transform) => transform.SceneObject.GetComponent<RectTransform>();

    /// <summary>The rectangle of <paramref name="o"/>, added when the object has none yet.</summary>
    public static RectTransform Require(SceneObject o)
    {
        RectTransform? rt = o.GetComponent<RectTransform>();
        if (rt is not null) return rt;
        rt = o.AddComponent<RectTransform>();
        // Elements below that were placed before the object had a rectangle were placed in an empty one at its origin.
        if (rt.created) KeepChildren(o.Transform, default, rt.Rect);
        return rt;
    }

    public Vector2 AnchorMin { get => anchorMin; set => SetLayout(value, anchorMax, pivot, sizeDelta); }
    public Vector2 AnchorMax { get => anchorMax; set => SetLayout(anchorMin, value, pivot, sizeDelta); }
    public Vector2 Pivot { get => pivot; set => SetLayout(anchorMin, anchorMax, value, sizeDelta); }
    public Vector2 SizeDelta { get => sizeDelta; set => SetLayout(anchorMin, anchorMax, pivot, value); }

    /// <summary>The position of the pivot relative to the anchors; z is the local depth.</summary>
    public Vector3 AnchoredPosition
    {
        get
        {
            if (!positionApplied) return anchoredPosition;
            Vector3 local = Transform.LocalPosition;
            Vector2 reference = AnchorReference(ParentRect());
            return new Vector3(local.X - reference.X, local.Y - reference.Y, local.Z);
        }
        set
        {
            CheckFinite(value, nameof(AnchoredPosition));
            anchoredPosition = value;
            // An element that has not come alive (a template, an object not yet activated) takes it when it does.
            if (created) PlaceAt(value);
        }
    }

    /// <summary>The element's own size: the size delta plus the stretch the anchors take from the parent.</summary>
    public Vector2 Size
    {
        get => SizeIn(ParentRect());
        set
        {
            CheckFinite(value, nameof(Size));
            Vector2 stretch = (anchorMax - anchorMin) * ParentRect().Size;
            SizeDelta = value - stretch;
        }
    }

    /// <summary>The element's rectangle in its own local space: the pivot at the origin.</summary>
    public Rect Rect => RectIn(ParentRect());

    /// <summary>The smallest world rectangle (x, y) that holds the element's corners; on a canvas, in screen pixels.</summary>
    public Rect WorldRect => ToWorld(Rect);

    /// <summary>The smallest world rectangle (x, y) that holds a rectangle of the element's local space.</summary>
    public Rect ToWorld(Rect local)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Vector2 a = Flat(Vector3.Transform(new Vector3(local.X, local.Y, 0f), m));
        Vector2 b = Flat(Vector3.Transform(new Vector3(local.X, local.Y + local.Height, 0f), m));
        Vector2 c = Flat(Vector3.Transform(new Vector3(local.X + local.Width, local.Y + local.Height, 0f), m));
        Vector2 d = Flat(Vector3.Transform(new Vector3(local.X + local.Width, local.Y, 0f), m));
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Writes the world corners, lower left first and anticlockwise: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        Rect r = Rect;
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0f), m);
    }

    /// <summary>Whether a world point (x, y) falls on the element, rotation and scale included; a flattened element holds no point.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out Matrix4x4 toLocal)) return false;
        Vector3 local = Vector3.Transform(new Vector3(point, 0f), toLocal);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    protected override void OnCreate()
    {
        if (!positionApplied) PlaceAt(anchoredPosition);
    }

    /// <summary>
    /// Changes anchors, pivot and size delta at once. The element keeps its anchored position, and the elements
    /// below it keep theirs in the changed rectangle.
    /// </summary>
    public void SetLayout(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newSizeDelta)
    {
        CheckFinite(newAnchorMin, nameof(AnchorMin));
        CheckFinite(newAnchorMax, nameof(AnchorMax));
        CheckFinite(newPivot, nameof(Pivot));
        CheckFinite(newSizeDelta, nameof(SizeDelta));
        Rect parent = ParentRect();
        Vector3 position = AnchoredPosition;
        Rect before = RectIn(parent);
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        sizeDelta = newSizeDelta;
        if (positionApplied) PlaceAt(position);
        Rect after = RectIn(parent);
        if (before != after) KeepChildren(Transform, before, after);
    }

    private void PlaceAt(Vector3 position)
    {
        Vector2 reference = AnchorReference(ParentRect());
        Transform.LocalPosition = new Vector3(reference.X + position.X, reference.Y + position.Y, position.Z);
        positionApplied = true;
    }

    /// <summary>Moves the child elements of <paramref name="owner"/> so that each keeps its anchored position after the owner's rectangle went from <paramref name="before"/> to <paramref name="after"/>.</summary>
    internal static void KeepChildren(Transform owner, Rect before, Rect after)
    {
        for (int i = 0; i < owner.ChildCount; i++)
        {
            Transform child = owner.GetChild(i);
            RectTransform? rt = Of(child);
            if (rt is null) continue;
            if (rt.positionApplied)
            {
                Vector2 shift = rt.AnchorReference(after) - rt.AnchorReference(before);
                if (shift != Vector2.Zero) child.LocalPosition += new Vector3(shift, 0f);
            }
            Rect childBefore = rt.RectIn(before);
            Rect childAfter = rt.RectIn(after);
            if (childBefore != childAfter) KeepChildren(child, childBefore, childAfter);
        }
    }

    // The parent's rectangle in the parent's local space, which is this element's local position space.
    // An element whose parent is no UI element lies in an empty rectangle at the parent's origin.
    private Rect ParentRect()
    {
        Transform? parent = Transform.Parent;
        RectTransform? p = parent is null ? null : Of(parent);
        return p?.Rect ?? default;
    }

    private Vector2 SizeIn(Rect parent) => sizeDelta + (anchorMax - anchorMin) * parent.Size;

    private Rect RectIn(Rect parent)
    {
        Vector2 size = SizeIn(parent);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    // Where the anchors put the pivot when the anchored position is zero.
    private Vector2 AnchorReference(Rect parent) => parent.PointAt(Vector2.Lerp(anchorMin, anchorMax, pivot));

    private void CheckFinite(Vector2 value, string what)
    {
        if (!SettingRules.IsFinite(value)) throw Invalid(what, SettingRules.FiniteNumbers, SettingRules.Show(value));
    }
}
