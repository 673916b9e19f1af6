using Raylib_cs;

namespace PeepRush.App.Window;

/// <summary>Opens the native window the way every screen of the app wants it: resizable, vsync, "Peep Rush".</summary>
internal static class NativeWindow
{
    public static void Open(WindowOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        // Full screen without a size asked for takes the monitor's own: raylib reads 0 x 0 as that.
        bool monitorSize = options.Fullscreen && !options.SizeGiven;
        Raylib.InitWindow(monitorSize ? 0 : options.Width, monitorSize ? 0 : options.Height, "Peep Rush");
        if (!Raylib.IsWindowReady()) throw new WindowNotOpenedException("the window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Escape);
    }
}

/// <summary>The native window did not open, though the display check passed (the X server went away in between, say).</summary>
internal sealed class WindowNotOpenedException(string message) : Exception(message);
