using System.Diagnostics;

namespace PeepRush.App.Drawing;

/// <summary>Finds a bold sans-serif TrueType face on the system through fontconfig.</summary>
internal static class FontFinder
{
    /// <summary>The file fontconfig matches for a bold sans face, or null when there is no fontconfig or no such file.</summary>
    public static string? BoldSans()
    {
        string? path = Run("fc-match", "-f", "%{file}", "sans:bold");
        return IsUsable(path) ? path : null;
    }

    public static bool IsUsable(string? path) =>
        !string.IsNullOrWhiteSpace(path) && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in args) info.ArgumentList.Add(a);
            using Process? p = Process.Start(info);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this system
        }
    }
}
