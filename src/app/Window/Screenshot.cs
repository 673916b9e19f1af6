using Raylib_cs;
using PeepRush.App.Drawing;

namespace PeepRush.App.Window;

/// <summary>Saves what the window shows as a PNG. Read before the frame is presented, after the batch is flushed.</summary>
internal static class Screenshot
{
    /// <summary>Writes the screen to <paramref name="path"/> (any folder, unlike raylib's own screenshot, which drops it); null on success, else why not.</summary>
    public static string? Save(string path, DrawCounter counter)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir)) return $"the folder '{dir}' does not exist";
        counter.Flush();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"could not write '{full}'";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static string DefaultName(DateTime now) => $"peeprush-{now:yyyyMMdd-HHmmss}.png";
}
