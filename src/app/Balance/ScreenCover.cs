using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Rendering;
using Tallowind.Platform.UI;

namespace PeepRush.App.Balance;

/// <summary>What covered the choices on screen in one run: how often it looked, how often a choice was covered, and by what.</summary>
internal sealed record ScreenCoverage(int Looks, int Covered, int CrowdOutsideAcross, int CrowdOutsideUpDown, Dictionary<string, int> CoveredBy);

/// <summary>
/// Looks at the screen as a player sees it, every few frames of a run: the gates and damage panels that the crowd
/// reaches within <see cref="AheadSeconds"/>, as screen rectangles of their bodies and labels through the camera,
/// against the HUD's graphics and the numbers floating over the scene (the crowd's count, a crate's number). A choice
/// counts as covered when something lies over <see cref="CoveredShare"/> or more of it. It also counts the looks at
/// which the crowd's middle stood outside the middle third of the screen, across and up and down.
/// </summary>
internal sealed class ScreenCover
{
    public const float AheadSeconds = 2f;
    public const float CoveredShare = 0.2f;
    // Width of a text's letter for its height: the drawn font is about this narrow.
    private const float LetterWidth = 0.6f;

    private readonly List<(Rect Rect, string Name)> covers = new();
    private readonly Dictionary<string, int> coveredBy = new();
    private int looks, covered, outsideAcross, outsideUpDown;

    /// <summary>One look; <paramref name="reach"/> is how far the crowd runs in <see cref="AheadSeconds"/>.</summary>
    public void Look(Host host, float reach)
    {
        Camera? camera = host.Render.FirstCamera;
        if (camera is null || !CrowdNumber(host, camera, out TextMesh3D? crowdNumber)) return;
        Vector3 crowd = crowdNumber!.Transform.Position;
        Vector3 forward = Flat(camera.Transform.Forward);
        covers.Clear();
        CollectHud(host);
        foreach (TextMesh3D text in host.Render.Texts.Items)
            if (text.Visible && text.Text.Length > 0 && !IsChoiceLabel(text) && text.Facing == TextFacing.Camera)
                covers.Add((TextRect(camera, text), ReferenceEquals(text, crowdNumber) ? "the crowd's number" : "a floating number"));

        looks++;
        Vector3 onScreen = camera.WorldToScreenPoint(CrowdMiddle());
        float x = onScreen.X / host.Render.ScreenWidth, y = onScreen.Y / host.Render.ScreenHeight;
        if (x < 1f / 3f || x > 2f / 3f) outsideAcross++;
        if (y < 1f / 3f || y > 2f / 3f) outsideUpDown++;
        bool any = false;
        foreach (TextMesh3D label in host.Render.Texts.Items)
        {
            if (!label.Visible || !IsChoiceLabel(label)) continue;
            Vector3 d = label.Transform.Position - crowd;
            float ahead = Vector3.Dot(d, forward);
            if (ahead <= 0f || new Vector2(d.X, d.Z).Length() > reach) continue;
            Rect choice = ChoiceRect(camera, label);
            if (choice.Width <= 0f || choice.Height <= 0f) continue;
            foreach ((Rect rect, string name) in covers)
            {
                if (Overlap(choice, rect) < CoveredShare * choice.Width * choice.Height) continue;
                coveredBy[name] = coveredBy.GetValueOrDefault(name) + 1;
                any = true;
            }
        }
        if (any) covered++;
    }

    public ScreenCoverage Result() => new(looks, covered, outsideAcross, outsideUpDown, new Dictionary<string, int>(coveredBy));

    // The mean place of the peeps.
    private static Vector3 CrowdMiddle()
    {
        Vector3 sum = Vector3.Zero;
        IReadOnlyList<CrowdPeep> peeps = CrowdPeep.CrowdPeeps;
        foreach (CrowdPeep peep in peeps) sum += peep.Transform.Position;
        return peeps.Count == 0 ? sum : sum / peeps.Count;
    }

    // The HUD: every drawn image and text of the canvases, in the canvases' screen pixels (origin bottom left).
    private void CollectHud(Host host)
    {
        foreach (Canvas canvas in host.Render.CanvasesInDrawOrder())
            foreach (Graphic g in canvas.GetDrawList())
            {
                if (!g.IsDrawn || g.color.A <= 0.05f) continue;
                string name = "HUD '" + g.SceneObject.Name + "'";
                if (g is Image image) covers.Add((image.DrawnWorldRect, name));
                else if (g is UIText text && text.text.Length > 0) covers.Add((DrawnText(text), name));
            }
    }

    // The part of a UI text's box its letters take, by its alignment.
    private static Rect DrawnText(UIText text)
    {
        Rect box = text.RectTransform.WorldRect;
        float height = MathF.Min(text.fontSize * MathF.Abs(text.Transform.LossyScale.Y), box.Height);
        float width = MathF.Min(text.text.Length * height * LetterWidth, box.Width);
        float x = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.X + box.Width - width,
            _ => box.X + (box.Width - width) * 0.5f,
        };
        float y = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.Y + box.Height - height,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.Y,
            _ => box.Y + (box.Height - height) * 0.5f,
        };
        return new Rect(x, y, width, height);
    }

    // A gate or panel on screen: its label, and the body it stands on (the label's parent's renderers).
    private static Rect ChoiceRect(Camera camera, TextMesh3D label)
    {
        Rect rect = TextRect(camera, label);
        Transform? body = label.Transform.Parent;
        if (body is null) return rect;
        foreach (MeshRenderer r in body.SceneObject.GetComponentsInChildren<MeshRenderer>())
            if (r.Visible) rect = Union(rect, BoxRect(camera, r.Transform.LocalToWorldMatrix));
        return rect;
    }

    private static Rect TextRect(Camera camera, TextMesh3D text)
    {
        float height = text.Size * MathF.Abs(text.Transform.LossyScale.Y);
        float half = 0.5f * text.Text.Length * height * LetterWidth;
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up, at = text.Transform.Position;
        Rect rect = default;
        bool first = true;
        for (int i = 0; i < 4; i++)
        {
            Vector3 corner = at + right * (i % 2 == 0 ? -half : half) + up * (i < 2 ? -0.5f * height : 0.5f * height);
            rect = Grow(rect, camera.WorldToScreenPoint(corner), ref first);
        }
        return rect;
    }

    // The screen rectangle round a unit box (the renderers' mesh) placed by its world matrix.
    private static Rect BoxRect(Camera camera, Matrix4x4 world)
    {
        Rect rect = default;
        bool first = true;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            rect = Grow(rect, camera.WorldToScreenPoint(Vector3.Transform(corner, world)), ref first);
        }
        return rect;
    }

    private static Rect Grow(Rect rect, Vector3 screen, ref bool first)
    {
        var p = new Vector2(screen.X, screen.Y);
        if (first)
        {
            first = false;
            return new Rect(p.X, p.Y, 0f, 0f);
        }
        return Rect.FromMinMax(Vector2.Min(rect.Min, p), Vector2.Max(rect.Max, p));
    }

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    // The crowd's count: the plain number drawn nearest to the camera, as the built-in player reads it.
    private static bool CrowdNumber(Host host, Camera camera, out TextMesh3D? number)
    {
        number = null;
        float best = float.MaxValue;
        foreach (TextMesh3D text in host.Render.Texts.Items)
        {
            if (!text.Visible || text.Text.Length == 0 || !char.IsAsciiDigit(text.Text[0])) continue;
            float d = Vector3.DistanceSquared(text.Transform.Position, camera.Transform.Position);
            if (d >= best) continue;
            best = d;
            number = text;
        }
        return number is not null;
    }

    // What a gate or a damage panel says ("+15", "x2", "-10", "÷2"): the label on a gate's or a panel's root.
    private static bool IsChoiceLabel(TextMesh3D text)
    {
        Transform? root = text.Transform.Parent;
        return root is not null && (root.SceneObject.GetComponent<BonusTrigger>() is not null || root.SceneObject.GetComponent<DamagePanel>() is not null);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.UnitZ;
    }
}
