using Raylib_cs;

namespace PeepRush.App.Drawing;

/// <summary>
/// The two fonts the window draws with, from one TrueType file: a large one for text in the world
/// and a smaller one for the UI, both mipmapped. Without a usable file both are the built-in font.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Printable ASCII and the multiplication sign of the gates.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    public Fonts(string? path)
    {
        World = Load(path, 96, out bool fallback);
        Ui = fallback ? World : Load(path, 48, out _);
        IsFallback = fallback;
    }

    public Font World { get; }
    public Font Ui { get; }
    public bool IsFallback { get; }

    /// <summary>Letter spacing that keeps the built-in font's glyphs apart; TrueType faces need none.</summary>
    public float Spacing(float size) => IsFallback ? size / 10f : 0f;

    private static Font Load(string? path, int size, out bool fallback)
    {
        fallback = false;
        if (FontFinder.IsUsable(path))
        {
            // A missing or unreadable file gives an empty font here, not the built-in one: check it.
            Font f = Raylib.LoadFontEx(path!, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(f) && f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return f;
            }
        }
        fallback = true;
        return Raylib.GetFontDefault();
    }

    private static int[] BuildCodepoints()
    {
        // Printable ASCII, the multiplication and division signs of the gates, and the arrow of the win panel's "+48 → 312".
        var cps = new int[98];
        for (int i = 0; i < 95; i++) cps[i] = 32 + i;
        cps[95] = 0x00D7;
        cps[96] = 0x00F7;
        cps[97] = 0x2192;
        return cps;
    }

    public void Dispose()
    {
        if (IsFallback) return;
        Raylib.UnloadFont(World);
        Raylib.UnloadFont(Ui);
    }
}
