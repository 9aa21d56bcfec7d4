using System.Reflection;
using System.Runtime.InteropServices;

namespace Velmora.Desktop.Platform;

/// <summary>The few SDL calls MonoGame does not wrap: clipboard, screen saver, the display's refresh rate.</summary>
internal static partial class Sdl
{
    private const string Lib = "SDL2";

    static Sdl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);
    }

    /// <summary>
    /// Loads SDL through the runtime's own search before MonoGame asks for it by name. A single-file package unpacks its
    /// native libraries into a folder MonoGame's loader does not look in; once loaded, SDL is found by its name.
    /// </summary>
    public static void Preload() => Resolve(Lib, typeof(Sdl).Assembly, null);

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

    [LibraryImport(Lib)] private static unsafe partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);
    [LibraryImport(Lib)] private static partial IntPtr SDL_GetClipboardText();
    [LibraryImport(Lib)] private static partial void SDL_free(IntPtr memory);
    [LibraryImport(Lib)] private static partial void SDL_DisableScreenSaver();
    [LibraryImport(Lib)] private static partial void SDL_EnableScreenSaver();
    [LibraryImport(Lib)] private static partial int SDL_GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    /// <summary>The refresh rate of the first display in Hz; null where SDL does not know it.</summary>
    public static int? RefreshRate()
    {
        try
        {
            return SDL_GetCurrentDisplayMode(0, out var mode) == 0 && mode.RefreshRate > 0 ? mode.RefreshRate : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>A left-button press or release at a window position.</summary>
    public readonly record struct ButtonEvent(bool Down, int X, int Y);

    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private static readonly System.Collections.Concurrent.ConcurrentQueue<ButtonEvent> Buttons = new();

    /// <summary>
    /// Sees every mouse button event as SDL queues it, so that a press and release quicker than
    /// one frame (a tap on a touchpad) is still a click. False where SDL cannot be reached.
    /// </summary>
    public static unsafe bool WatchButtons()
    {
        try
        {
            SDL_AddEventWatch(&OnEvent, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe int OnEvent(IntPtr userdata, IntPtr e)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        var type = *(uint*)e;
        if ((type == MouseButtonDown || type == MouseButtonUp) && *((byte*)e + 16) == LeftButton)
            Buttons.Enqueue(new ButtonEvent(type == MouseButtonDown, *(int*)((byte*)e + 20), *(int*)((byte*)e + 24)));
        // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), then the event byte.
        if (type == WindowEvent && *((byte*)e + 12) is WindowExposed or WindowShown or WindowRestored or WindowSizeChanged)
            Interlocked.Exchange(ref exposed, 1);
        return 1;
    }

    public static bool NextButton(out ButtonEvent e) => Buttons.TryDequeue(out e);

    private const uint WindowEvent = 0x200;
    private const byte WindowShown = 1, WindowExposed = 3, WindowRestored = 9, WindowSizeChanged = 6;
    private static int exposed;

    /// <summary>Whether the window was shown, uncovered or resized since last asked: what it showed may be gone.</summary>
    public static bool TakeExposed() => Interlocked.Exchange(ref exposed, 0) == 1;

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
