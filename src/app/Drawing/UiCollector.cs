/*
 * Collect walks the canvases in draw order and appends one item for each visible image or text to
 * the draw list's Ui. UiRenderer later paints that list from first to last, so the order of adding
 * decides what covers what. The pointer's hovered and pressed buttons are read once per call and
 * handed down, so all the buttons of a frame are judged against the same state.
 */
using Tallowind.Platform;
using Tallowind.Platform.Rendering;
using Tallowind.Platform.UI;

namespace PeepRush.App.Drawing;

/// <summary>
/// Turns the canvases' graphics into window-space UI items, back to front. The canvases work in
/// screen pixels with the origin at the bottom left and y up; the window draws from the top left
/// with y down, so every rectangle is flipped here, at the edge.
/// </summary>
internal static class UiCollector
{
    /// <summary>
    /// Items are appended and the list isn't cleared here, so whatever it already holds is drawn
    /// beneath.
    /// </summary>
    public static void Collect(Host host, DrawList list, int screenHeight)
    {
        ReadOnlySpan<Canvas> canvases = host.Render.CanvasesInDrawOrder();
        if (canvases.Length == 0) return;
        UIPointer pointer = host.Input.UI;
        Button? hovered = UIPointer.ButtonOf(pointer.Hovered);
        Button? pressed = pointer.PressedButton;
        for (int c = 0; c < canvases.Length; c++)
        {
            ReadOnlySpan<Graphic> graphics = canvases[c].GetDrawList();
            for (int i = 0; i < graphics.Length; i++)
            {
                Graphic g = graphics[i];
                // A fully transparent graphic gives no item, even when it carries a button.
                if (g.color.A <= 0f) continue;
                switch (g)
                {
                    case Image image:
                        AddImage(list, image, screenHeight, hovered, pressed);
                        break;
                    case UIText text when text.text.Length > 0:
                        AddText(list, text, screenHeight);
                        break;
                }
            }
        }
    }

    private static void AddImage(DrawList list, Image image, int screenHeight, Button? hovered, Button? pressed)
    {
        Rect r = image.DrawnWorldRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Y is the distance from the window's top to the rectangle's top edge: at a screen height
        // of 720, a rectangle at y 100 and 50 high lands at 720 - 150 = 570.
        var item = new UiItem { Kind = UiKind.Image, X = r.X, Y = screenHeight - (r.Y + r.Height), Width = r.Width, Height = r.Height, Color = image.color };
        // An image whose button is inactive or disabled stays a plain rectangle. That differs from
        // an active button that isn't interactable, which is still drawn as a key with the
        // Disabled look.
        if (image.SceneObject.GetComponent<Button>() is Button button && button.IsActiveAndEnabled)
        {
            item.Kind = UiKind.Button;
            item.Look = LookOf(button, hovered, pressed);
        }
        list.Ui.Add(item);
    }

    /// <summary>Pressed while the pointer that went down on it is still over it; lit while the pointer is over it.</summary>
    public static ButtonLook LookOf(Button button, Button? hovered, Button? pressed)
    {
        if (!button.interactable) return ButtonLook.Disabled;
        // Tested before pressed, so a held button goes back to Normal when the pointer slides off
        // it and to Pressed when it returns.
        if (!ReferenceEquals(button, hovered)) return ButtonLook.Normal;
        return ReferenceEquals(button, pressed) ? ButtonLook.Pressed : ButtonLook.Hover;
    }

    private static void AddText(DrawList list, UIText text, int screenHeight)
    {
        Rect r = text.RectTransform.WorldRect;
        // The scale's sign is dropped so that mirrored text keeps a positive size: 24 at a scale
        // of -1.5 gives 36 pixels.
        float pixels = text.fontSize * MathF.Abs(text.Transform.LossyScale.Y);
        (TextAlignment align, TextVertical vertical) = text.alignment switch
        {
            TextAnchor.UpperLeft => (TextAlignment.Left, TextVertical.Top),
            TextAnchor.UpperCenter => (TextAlignment.Center, TextVertical.Top),
            TextAnchor.UpperRight => (TextAlignment.Right, TextVertical.Top),
            TextAnchor.MiddleLeft => (TextAlignment.Left, TextVertical.Middle),
            TextAnchor.MiddleRight => (TextAlignment.Right, TextVertical.Middle),
            TextAnchor.LowerLeft => (TextAlignment.Left, TextVertical.Bottom),
            TextAnchor.LowerCenter => (TextAlignment.Center, TextVertical.Bottom),
            TextAnchor.LowerRight => (TextAlignment.Right, TextVertical.Bottom),
            _ => (TextAlignment.Center, TextVertical.Middle),
        };
        // Unlike an image, text with an empty rectangle is still added, since the rectangle only
        // anchors it.
        list.Ui.Add(new UiItem
        {
            Kind = UiKind.Text,
            X = r.X,
            Y = screenHeight - (r.Y + r.Height),
            Width = r.Width,
            Height = r.Height,
            Color = text.color,
            Text = DrawnText.Capped(text.text),
            FontSize = pixels,
            Align = align,
            Vertical = vertical,
        });
    }
}
