using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PeepRush.App.Input;

/// <summary>
/// Hears every mouse press and release as the windowing layer inside the native raylib library delivers it, and
/// passes each on to raylib's own handler. raylib alone keeps only the buttons' state at the end of a frame, so a
/// press and release that arrive together would cancel out. The layer's function that installs the handler is not
/// exported; it is found by name in the library's symbol table, which the Linux build ships. Where that fails the
/// window falls back to raylib's per-frame state.
/// </summary>
internal static unsafe class ButtonHook
{
    private static PressQueue? queue;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibHandler;

    /// <summary>Installs the hook on the open window, feeding <paramref name="target"/>; false when it cannot be installed here.</summary>
    public static bool TryInstall(PressQueue target)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            string? path = LoadedRaylibPath();
            if (path is null || !NativeLibrary.TryLoad(path, out IntPtr library)) return false;
            ulong[] values = ElfSymbols.Find(path, "InitWindow", "glfwSetMouseButtonCallback");
            if (values[0] == 0 || values[1] == 0) return false;
            // The load base is where the exported function sits, less its value in the table.
            nint loadBase = NativeLibrary.GetExport(library, "InitWindow") - (nint)values[0];
            var setHandler = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (nint)values[1]);
            IntPtr window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            queue = target;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
            raylibHandler = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setHandler(window, (IntPtr)ours);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Stops feeding the queue; the window is closing.</summary>
    public static void Detach() => queue = null;

    /// <summary>The file of the raylib library this process has mapped, from the process's memory map.</summary>
    private static string? LoadedRaylibPath()
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/libraylib.so", StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // 1 is a press, 0 a release; repeats (2) are not button changes.
        if (action is 0 or 1) queue?.Record(button, action == 1);
        if (raylibHandler is not null) raylibHandler(window, button, action, mods);
    }
}
