using System.Globalization;
using System.Numerics;
using PeepRush.App.Drawing;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Demo;

/// <summary>
/// The demo's HUD and sparks, laid out on the portrait reference canvas (1080 × 1920) and scaled
/// to fit the window: the level title, a progress bar, a coin counter and a pause button that
/// lights up under the pointer and darkens while pressed.
/// </summary>
internal sealed class DemoHud : DrawSource
{
    private const float GoldenAngle = 2.39996323f;
    private DemoWorld world = null!;
    private string percentText = "0%";
    private int shownPercent;

    internal void Bind(DemoWorld demo) => world = demo;

    public override void Fill(DrawList list, int width, int height)
    {
        AddSparks(list, new Vector3(-DemoScene.TrackWidth / 4, 0, DemoScene.GateDistance));
        float k = MathF.Min(width / 1080f, height / 1920f);
        float cx = width / 2f;
        float progress = world.Progress;
        int percent = (int)MathF.Round(progress * 100);
        if (percent != shownPercent)
        {
            shownPercent = percent;
            percentText = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }

        float barW = MathF.Min(744 * k, width * 0.6f), barH = 44 * k, barY = 150 * k;
        list.Ui.Add(new UiItem { Kind = UiKind.Text, X = cx - 300 * k, Y = 50 * k, Width = 600 * k, Height = 90 * k, Text = "LEVEL 3", FontSize = 72 * k, TextOutline = new Color(0.1f, 0.12f, 0.2f), Align = TextAlignment.Center });
        list.Ui.Add(Image(cx - barW / 2 - 6 * k, barY - 6 * k, barW + 12 * k, barH + 12 * k, new Color(0.08f, 0.12f, 0.22f, 0.6f), 1f));
        list.Ui.Add(Image(cx - barW / 2, barY, barW, barH, new Color(1f, 1f, 1f, 0.4f), 1f));
        list.Ui.Add(Image(cx - barW / 2, barY, barW, barH, new Color(0.32f, 0.86f, 0.36f), MathF.Max(progress, barH / barW)));
        list.Ui.Add(new UiItem { Kind = UiKind.Text, X = cx - barW / 2, Y = barY, Width = barW, Height = barH, Text = percentText, FontSize = 34 * k, TextColor = new Color(0.1f, 0.12f, 0.2f), Align = TextAlignment.Center });

        list.Ui.Add(Image(30 * k, 40 * k, 270 * k, 100 * k, new Color(0.08f, 0.12f, 0.25f, 0.55f), 1f, 0.5f));
        list.Ui.Add(Image(48 * k, 58 * k, 64 * k, 64 * k, new Color(1f, 0.8f, 0.1f), 1f, 1f));
        list.Ui.Add(new UiItem { Kind = UiKind.Text, X = 130 * k, Y = 40 * k, Width = 160 * k, Height = 100 * k, Text = "120", FontSize = 60 * k, Align = TextAlignment.Left });

        var pause = new UiItem { Kind = UiKind.Button, X = width - 150 * k, Y = 40 * k, Width = 110 * k, Height = 110 * k, Color = new Color(0.15f, 0.3f, 0.6f), Text = "II", FontSize = 56 * k, Align = TextAlignment.Center };
        pause.Look = LookUnderPointer(pause, height);
        list.Ui.Add(pause);
    }

    /// <summary>The host's pointer has its origin at the bottom left; UI items are laid out from the top left.</summary>
    private ButtonLook LookUnderPointer(in UiItem button, int height)
    {
        Vector2 p = Host.Input.ClampedPointerPosition;
        float y = height - p.Y;
        bool over = p.X >= button.X && p.X <= button.X + button.Width && y >= button.Y && y <= button.Y + button.Height;
        if (!over) return ButtonLook.Normal;
        return Host.Input.PointerHeld ? ButtonLook.Pressed : ButtonLook.Hover;
    }

    private void AddSparks(DrawList list, Vector3 at)
    {
        float t = Time.TimeSinceStart;
        for (int i = 0; i < 24; i++)
        {
            float life = (t * 0.8f + i / 24f) % 1f;
            float a = i * GoldenAngle;
            Vector3 p = at + new Vector3(MathF.Cos(a) * (0.4f + 1.2f * life), 3.2f + 2.5f * life - 3f * life * life, MathF.Sin(a) * 0.3f);
            list.Particles.Add(new ParticleItem { Position = p, Size = 0.35f, Color = new Color(1f, 0.9f, 0.4f, 1f - life) });
        }
    }

    private static UiItem Image(float x, float y, float w, float h, Color c, float fill, float roundness = 1f) =>
        new() { Kind = UiKind.Image, X = x, Y = y, Width = w, Height = h, Color = c, Fill = fill, Roundness = roundness };
}
