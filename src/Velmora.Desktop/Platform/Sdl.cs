using System.Reflection;
using System.Runtime.InteropServices;

namespace Velmora.Desktop.Platform;

/// <summary>The few SDL calls MonoGame does not wrap: clipboard and screen saver.</summary>
internal static partial class Sdl
{
    private const string Lib = "SDL2";

    static Sdl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Lib) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [LibraryImport(Lib)] private static partial IntPtr SDL_GetClipboardText();
    [LibraryImport(Lib)] private static partial void SDL_free(IntPtr memory);
    [LibraryImport(Lib)] private static partial void SDL_DisableScreenSaver();
    [LibraryImport(Lib)] private static partial void SDL_EnableScreenSaver();

    public static string ClipboardText()
    {
        try
        {
            var p = SDL_GetClipboardText();
            if (p == IntPtr.Zero) return "";
            var text = Marshal.PtrToStringUTF8(p) ?? "";
            SDL_free(p);
            return text;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    public static void ScreenSaver(bool enabled)
    {
        try
        {
            if (enabled) SDL_EnableScreenSaver(); else SDL_DisableScreenSaver();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
