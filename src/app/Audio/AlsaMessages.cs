using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PeepRush.App.Audio;

/// <summary>
/// Quiets the Linux sound library's own error lines: looking for a device where there is none, it writes some thirty
/// of them to standard error, where the run's one line says it all. The audio module loads the same library, whose
/// error handler is process-wide, so setting it here reaches the device search as well.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> ignore = &Ignore;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)ignore);
    }

    // The library's handler also takes the message's arguments after the format; a handler that reads none may leave them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
