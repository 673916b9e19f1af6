using System.Runtime.InteropServices;

namespace PeepRush.App.Window;

/// <summary>
/// Whether a window can be opened. raylib's window layer speaks X11 only, and when it cannot
/// connect it crashes natively inside window creation, where .NET cannot catch it; so the display
/// is checked first: the variable, a connection, and the GL extension on the server.
/// </summary>
internal static partial class DisplayCheck
{
    private static IntPtr keptOpen;

    public const string NoDisplayMessage = "peeprush: no display found; run under a desktop session, or use --headless";

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set; the window draws through X11, which a Wayland session offers through XWayland";
        try
        {
            IntPtr dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return $"cannot connect to the X server at DISPLAY={display}";
            if (XQueryExtension(dpy, "GLX", out _, out _, out _) == 0)
            {
                _ = XCloseDisplay(dpy); // Xlib's close always returns 0: nothing to check
                return $"the X server at DISPLAY={display} has no GLX extension";
            }
            // An X server resets when its last client leaves, and refuses connections while it does: closing this
            // one could leave the window's own connection to fail, and raylib crashes natively when it does. It stays
            // open, idle, for the life of the process.
            if (keptOpen != IntPtr.Zero) _ = XCloseDisplay(keptOpen);
            keptOpen = dpy;
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is not installed";
        }
        return null;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
