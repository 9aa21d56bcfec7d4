using System.Runtime.InteropServices;

namespace Velmora.Desktop.Platform;

/// <summary>
/// ALSA prints its own error lines to stderr while OpenAL looks for a device; without a sound card
/// that is eight lines at every start. Its error handler is pointed at a function that drops them,
/// and the audio says what happened in its one log line instead.
/// </summary>
internal static unsafe class Alsa
{
    public static void Quiet()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Drop);
    }

    // The real handler is variadic (file, line, function, err, fmt, ...); one that reads none of the extra arguments may ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }
}
