using System.Numerics;
using Tallowind.Platform.Input;

namespace Tallowind.Platform.UI;

/// <summary>
/// The primary pointer over the canvases: each frame, as the input is read, it finds the topmost drawn graphic
/// under the pointer (clamped to the screen) and turns a press and a release on the same button into a click.
/// "Topmost" follows the drawing order: the canvas with the highest sort order first, and in a canvas the graphic
/// drawn last. A graphic that is not a raycast target is passed through; one that is, with or without a button,
/// takes the pointer from everything below it.
/// </summary>
public sealed class UIPointer
{
    private readonly Host host;
    private Button? pressed;

    internal UIPointer(Host host) { this.host = host; }

    /// <summary>The topmost graphic under the pointer this frame, or null.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The button the pointer went down on and has not been released from, or null.</summary>
    public Button? PressedButton => pressed;

    public bool IsPointerOverUI => Hovered is not null;

    /// <summary>The topmost raycast-target graphic drawn at <paramref name="screenPoint"/>, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        ReadOnlySpan<Canvas> canvases = host.Render.CanvasesInDrawOrder();
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            ReadOnlySpan<Graphic> graphics = canvases[c].GetDrawList();
            for (int i = graphics.Length - 1; i >= 0; i--)
            {
                Graphic g = graphics[i];
                if (g.raycastTarget && g.RectTransform.ContainsWorldPoint(screenPoint)) return g;
            }
        }
        return null;
    }

    /// <summary>The button that a hit on <paramref name="graphic"/> reaches: the first on its object or above it, up to its canvas.</summary>
    public static Button? ButtonOf(Graphic? graphic)
    {
        if (graphic is null) return null;
        for (Transform? t = graphic.Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            Button? b = o.GetComponent<Button>();
            if (b is not null && b.IsActiveAndEnabled) return b;
            if (o.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    internal void Update(InputSystem input)
    {
        if (host.Render.Canvases.Count == 0)
        {
            Hovered = null;
            pressed = null;
            return;
        }
        Hovered = Raycast(input.ClampedPointerPosition);
        if (input.PointerPressed) pressed = ButtonOf(Hovered);
        if (!input.PointerReleased) return;
        Button? down = pressed;
        pressed = null;
        if (down is not null && ReferenceEquals(down, ButtonOf(Hovered))) down.Click();
    }
}
