using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PeepRush.App.Input;

/// <summary>
/// Hears every mouse button and key press and release as the windowing layer inside the native raylib library
/// delivers it, and passes each on to raylib's own handler. raylib alone keeps only the buttons' and keys' state
/// at the end of a frame, so a press and release that arrive together would cancel out. The layer's functions that
/// install the handlers are not exported; they are found by name in the library's symbol table, which the Linux
/// build ships. Where that fails the window falls back to raylib's per-frame state.
/// </summary>
internal static unsafe class InputHook
{
    private static PressQueue? buttonQueue;
    private static PressQueue? keyQueue;
    private static int[] keySlots = [];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibButtonHandler;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> raylibKeyHandler;

    /// <summary>
    /// Installs the hooks on the open window: mouse buttons feed <paramref name="buttons"/>, and a key whose
    /// raylib code is c feeds <paramref name="keys"/> as button <paramref name="slotOfKey"/>[c] (keys without a slot,
    /// −1 or beyond the table, are not recorded). False when the hooks cannot be installed here.
    /// </summary>
    public static bool TryInstall(PressQueue buttons, PressQueue keys, int[] slotOfKey)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            string? path = LoadedRaylibPath();
            if (path is null || !NativeLibrary.TryLoad(path, out IntPtr library)) return false;
            ulong[] values = ElfSymbols.Find(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (values[0] == 0 || values[1] == 0 || values[2] == 0) return false;
            // The load base is where the exported function sits, less its value in the table.
            nint loadBase = NativeLibrary.GetExport(library, "InitWindow") - (nint)values[0];
            var setButtonHandler = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (nint)values[1]);
            var setKeyHandler = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (nint)values[2]);
            IntPtr window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            buttonQueue = buttons;
            keyQueue = keys;
            keySlots = slotOfKey;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> onButton = &OnButton;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> onKey = &OnKey;
            raylibButtonHandler = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButtonHandler(window, (IntPtr)onButton);
            raylibKeyHandler = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKeyHandler(window, (IntPtr)onKey);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Stops feeding the queues; the window is closing.</summary>
    public static void Detach()
    {
        buttonQueue = null;
        keyQueue = null;
    }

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
        if (action is 0 or 1) buttonQueue?.Record(button, action == 1);
        if (raylibButtonHandler is not null) raylibButtonHandler(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // The windowing layer's key codes are raylib's; a held key's repeats (2) are not changes.
        if (action is 0 or 1 && (uint)key < (uint)keySlots.Length && keySlots[key] >= 0) keyQueue?.Record(keySlots[key], action == 1);
        if (raylibKeyHandler is not null) raylibKeyHandler(window, key, scancode, action, mods);
    }
}
