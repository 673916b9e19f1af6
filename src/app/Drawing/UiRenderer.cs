using System.Numerics;
using Raylib_cs;
using HostColor = Tallowind.Platform.Color;
using RColor = Raylib_cs.Color;
using TextAlignment = Tallowind.Platform.Rendering.TextAlignment;

namespace PeepRush.App.Drawing;

/// <summary>
/// Draws the UI part of a <see cref="DrawList"/> over the 3D view, in list order: images as
/// rectangles of their colour, buttons as rounded keys that light up under the pointer and sink
/// when pressed, text in the UI font.
/// </summary>
internal sealed class UiRenderer
{
    private const int CornerSegments = 10;
    private readonly Fonts fonts;

    public UiRenderer(Fonts fonts) { this.fonts = fonts; }

    public void Draw(DrawList list)
    {
        List<UiItem> items = list.Ui;
        for (int i = 0; i < items.Count; i++)
        {
            UiItem item = items[i];
            switch (item.Kind)
            {
                case UiKind.Image: Raylib.DrawRectangleRec(new Rectangle(item.X, item.Y, item.Width, item.Height), SceneRenderer.ToRaylib(item.Color)); break;
                case UiKind.Button: Button(item); break;
                default: Text(item); break;
            }
        }
    }

    /// <summary>A rounded key on a darker drop edge: hover lightens it, pressing pushes it down onto the edge.</summary>
    private static void Button(in UiItem item)
    {
        RColor baseColor = SceneRenderer.ToRaylib(item.Color);
        if (baseColor.A == 0) return;
        if (item.Look == ButtonLook.Disabled) baseColor = Grey(baseColor);
        float edge = MathF.Max(2f, item.Height * 0.08f);
        float push = item.Look == ButtonLook.Pressed ? edge * 0.7f : 0f;
        RColor face = item.Look switch
        {
            ButtonLook.Hover => Shade(baseColor, 1.15f),
            ButtonLook.Pressed => Shade(baseColor, 0.85f),
            _ => baseColor,
        };
        const float roundness = 0.45f;
        var top = new Rectangle(item.X, item.Y + push, item.Width, item.Height - edge);
        Raylib.DrawRectangleRounded(new Rectangle(item.X, item.Y + edge, item.Width, item.Height - edge), roundness, CornerSegments, Shade(baseColor, 0.6f));
        Raylib.DrawRectangleRounded(top, roundness, CornerSegments, face);
        Raylib.DrawRectangleRoundedLinesEx(top, roundness, CornerSegments, MathF.Max(1.5f, item.Height * 0.03f), new RColor((byte)255, (byte)255, (byte)255, (byte)(baseColor.A * 2 / 3)));
    }

    private static RColor Shade(RColor c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    private static RColor Grey(RColor c)
    {
        byte y = (byte)((c.R * 3 + c.G * 6 + c.B) / 10);
        return new RColor(y, y, y, c.A);
    }

    /// <summary>
    /// Text placed in its rectangle by its alignment. Light text gets a dark rim so that it reads
    /// over a bright sky as well as over a dark panel.
    /// </summary>
    private void Text(in UiItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0.5f || item.Color.A <= 0f) return;
        Font font = fonts.Ui;
        float size = item.FontSize;
        float spacing = fonts.Spacing(size);
        Vector2 m = Raylib.MeasureTextEx(font, item.Text, size, spacing);
        float x = item.Align switch
        {
            TextAlignment.Left => item.X,
            TextAlignment.Right => item.X + item.Width - m.X,
            _ => item.X + (item.Width - m.X) / 2,
        };
        float y = item.Vertical switch
        {
            TextVertical.Top => item.Y,
            TextVertical.Bottom => item.Y + item.Height - m.Y,
            _ => item.Y + (item.Height - m.Y) / 2,
        };
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        HostColor c = item.Color;
        if (0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.6f)
        {
            var rim = new RColor((byte)20, (byte)28, (byte)50, (byte)(200 * Math.Clamp(c.A, 0f, 1f)));
            float o = MathF.Max(1f, size * 0.06f);
            for (int k = 0; k < 8; k++)
            {
                float a = MathF.Tau * k / 8;
                Raylib.DrawTextEx(font, item.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, spacing, rim);
            }
        }
        Raylib.DrawTextEx(font, item.Text, pos, size, spacing, SceneRenderer.ToRaylib(c));
    }
}
