using System.Runtime.InteropServices;

namespace PeepRush.App.Window;

/// <summary>
/// Whether a window can be opened. raylib's window layer speaks X11 only, and when it cannot
/// connect it crashes natively inside window creation, where .NET cannot catch it; so the display
/// is checked first: the variable, a connection, and the GL extension on the server.
/// </summary>
internal static partial class DisplayCheck
{
    public const string NoDisplayMessage = "peeprush: no display found; run under a desktop session, or use --headless";

    /// <summary>
    /// The check's connection, kept open until the window has its own: an X server whose last client leaves
    /// resets itself, a window opened during the reset fails to connect, and raylib crashes on that failure.
    /// </summary>
    private static IntPtr held;

    /// <summary>Null when a window can be opened (the connection stays open until <see cref="Release"/>), else why not.</summary>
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
                XCloseDisplay(dpy);
                return $"the X server at DISPLAY={display} has no GLX extension";
            }
            Release();
            held = dpy;
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is not installed";
        }
        return null;
    }

    /// <summary>Closes the check's connection, once the window is open (or could not be).</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
