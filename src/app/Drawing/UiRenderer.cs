using TextAlignment = Tallowind.Platform.Rendering.TextAlignment;
using System.Numerics;
using Raylib_cs;
using HostColor = Tallowind.Platform.Color;
using RColor = Raylib_cs.Color;

namespace PeepRush.App.Drawing;

/// <summary>Draws the UI part of a <see cref="DrawList"/> over the 3D view, in list order.</summary>
internal sealed class UiRenderer
{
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
                case UiKind.Image: Image(item); break;
                case UiKind.Button: Button(item); break;
                default: Text(item, new Rectangle(item.X, item.Y, item.Width, item.Height)); break;
            }
        }
    }

    private static void Image(in UiItem item)
    {
        float fill = Math.Clamp(item.Fill, 0f, 1f);
        if (fill <= 0f || item.Color.A <= 0f) return;
        var r = new Rectangle(item.X, item.Y, item.Width * fill, item.Height);
        Rect(r, item.Roundness, SceneRenderer.ToRaylib(item.Color));
    }

    private static void Rect(Rectangle r, float roundness, RColor color)
    {
        if (roundness > 0f) Raylib.DrawRectangleRounded(r, roundness, 12, color);
        else Raylib.DrawRectangleRec(r, color);
    }

    /// <summary>A rounded button with a darker drop edge; hover lightens it, pressing pushes it down onto the edge.</summary>
    private void Button(in UiItem item)
    {
        RColor baseColor = SceneRenderer.ToRaylib(item.Color);
        float edge = MathF.Max(3f, item.Height * 0.08f);
        float push = item.Look == ButtonLook.Pressed ? edge * 0.7f : 0f;
        RColor face = item.Look switch
        {
            ButtonLook.Hover => Shade(baseColor, 1.12f),
            ButtonLook.Pressed => Shade(baseColor, 0.88f),
            _ => baseColor,
        };
        float roundness = item.Roundness > 0 ? item.Roundness : 0.45f;
        var r = new Rectangle(item.X, item.Y + push, item.Width, item.Height - edge);
        Raylib.DrawRectangleRounded(new Rectangle(item.X, item.Y + edge, item.Width, item.Height - edge), roundness, 12, Shade(baseColor, 0.6f));
        Raylib.DrawRectangleRounded(r, roundness, 12, face);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, MathF.Max(1.5f, item.Height * 0.03f), new RColor(255, 255, 255, 170));
        Text(item, r);
    }

    private static RColor Shade(RColor c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    private void Text(in UiItem item, Rectangle r)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0) return;
        Font font = fonts.Ui;
        float size = item.FontSize;
        float spacing = fonts.Spacing(size);
        Vector2 m = Raylib.MeasureTextEx(font, item.Text, size, spacing);
        float x = item.Align switch { TextAlignment.Left => r.X, TextAlignment.Right => r.X + r.Width - m.X, _ => r.X + (r.Width - m.X) / 2 };
        var pos = new Vector2(MathF.Round(x), MathF.Round(r.Y + (r.Height - m.Y) / 2));
        if (item.TextOutline.A > 0)
        {
            RColor oc = SceneRenderer.ToRaylib(item.TextOutline);
            float o = MathF.Max(1.5f, size * 0.07f);
            for (int k = 0; k < 8; k++)
            {
                float a = MathF.Tau * k / 8;
                Raylib.DrawTextEx(font, item.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, spacing, oc);
            }
        }
        HostColor tc = item.TextColor.A > 0 ? item.TextColor : HostColor.White;
        Raylib.DrawTextEx(font, item.Text, pos, size, spacing, SceneRenderer.ToRaylib(tc));
    }
}
