/*
 * Finds a process's window by walking the X window tree from the root, then sends it the close
 * request as a client message. Close owns the display connection and the native event buffer and
 * releases both in finally blocks; Find does the recursive search and frees what Xlib allocates
 * for it. The layout and the reads assume 64-bit Linux, where a C long has 8 bytes.
 */
using System.Runtime.InteropServices;

namespace Velmora.Desktop.Tests.Support;

/// <summary>
/// Asks a window to close as a window manager's close button does: a WM_DELETE_WINDOW message to
/// the window of a given process (its _NET_WM_PID) on an X display, where other tests' games may
/// have windows of the same title.
/// </summary>
internal static partial class X11Close
{
    private const string Lib = "libX11.so.6";

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Lib)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(Lib)] private static partial int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [LibraryImport(Lib)] private static partial int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, long offset, long length,
        int delete, IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [LibraryImport(Lib)] private static partial int XFree(IntPtr data);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(Lib)] private static partial int XSendEvent(IntPtr display, IntPtr w, int propagate, long mask, IntPtr ev);
    [LibraryImport(Lib)] private static partial int XFlush(IntPtr display);

    /// <summary>
    /// The predefined X atom for the CARDINAL type, which needs no XInternAtom lookup.
    /// </summary>
    private static readonly IntPtr Cardinal = 6;

    /// <summary>True when a window of that process was found and asked.</summary>
    public static bool Close(string display, int pid)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        try
        {
            if (Find(d, XDefaultRootWindow(d), XInternAtom(d, "_NET_WM_PID", 0), pid) is not { } window) return false;
            // XClientMessageEvent in a 192-byte XEvent: type, serial, send_event, display, window, message_type, format, data.
            var ev = Marshal.AllocHGlobal(192);
            try
            {
                // AllocHGlobal does not clear memory, so 24 writes of 8 bytes zero the event;
                // fields not set below go out as 0.
                for (var i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
                Marshal.WriteInt32(ev, 0, 33); // ClientMessage
                // send_event sits at 16 because the 4-byte type is padded to 8 before the 8-byte
                // serial.
                Marshal.WriteInt32(ev, 16, 1);
                Marshal.WriteIntPtr(ev, 24, d);
                Marshal.WriteIntPtr(ev, 32, window);
                Marshal.WriteIntPtr(ev, 40, XInternAtom(d, "WM_PROTOCOLS", 0));
                Marshal.WriteInt32(ev, 48, 32);
                Marshal.WriteIntPtr(ev, 56, XInternAtom(d, "WM_DELETE_WINDOW", 0));
                // With an empty event mask, X delivers the event to the client that created the
                // window. True therefore means the request was sent, not that the window has
                // closed.
                XSendEvent(d, window, 0, 0, ev);
                XFlush(d);
                return true;
            }
            finally { Marshal.FreeHGlobal(ev); }
        }
        finally { XCloseDisplay(d); }
    }

    private static IntPtr? Find(IntPtr d, IntPtr w, IntPtr pidAtom, int pid)
    {
        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) == 0
            && data != IntPtr.Zero)
        {
            // Xlib returns format 32 items as C longs, hence the 64-bit read. A missing or odd
            // property gives -1, which matches no process.
            var owner = format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
            XFree(data);
            if (owner == pid) return w;
        }
        // Zero means failure here, whereas it means success for XGetWindowProperty above.
        if (XQueryTree(d, w, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            // Depth first: a window is tested before its children, and the first match ends the
            // search.
            for (var i = 0; i < count; i++)
                if (Find(d, Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom, pid) is { } hit) return hit;
            return null;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }
}
