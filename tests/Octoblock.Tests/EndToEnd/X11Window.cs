/*
 * Talks to an X server through libX11 to find a window by its title and to ask it to close.
 * TryFind yields the window id that RequestClose needs. Each call opens its own display connection
 * and closes it in a finally block, so no state is kept between calls. The native declarations use
 * pointer-sized integers for X ids and atoms, matching the 64-bit Linux layout that RequestClose
 * writes by hand.
 */
using System.Runtime.InteropServices;

namespace Octoblock.Tests.EndToEnd;

/// <summary>
/// Finds a top-level window by title and asks it to close the way a window manager's close button
/// does (a WM_DELETE_WINDOW message), through libX11 directly.
/// </summary>
internal static partial class X11Window
{
    const string Lib = "libX11.so.6";
    /// <summary>
    /// The X event type number, written into the first field of the event.
    /// </summary>
    const int ClientMessage = 33;

    /// <summary>
    /// Looks only at direct children of the root window and needs the exact title. False covers an
    /// unreachable display, a failed query and no match alike, so callers can poll while a window
    /// is still to come.
    /// </summary>
    public static bool TryFind(string display, string title, out nuint window)
    {
        window = 0;
        var d = XOpenDisplay(display);
        if (d == 0)
            return false;
        try
        {
            var root = XDefaultRootWindow(d);
            if (XQueryTree(d, root, out _, out _, out var children, out var count) == 0)
                return false;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    // Xlib returns an array of unsigned long ids, which are pointer-sized on
                    // 64-bit Linux, hence the step of IntPtr.Size.
                    var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    // Windows without a name are normal here and are passed over.
                    if (XFetchName(d, w, out var name) == 0 || name == 0)
                        continue;
                    // The title is copied into a managed string before its native buffer is freed.
                    var text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (text == title)
                    {
                        window = w;
                        return true;
                    }
                }
                return false;
            }
            finally
            {
                // The child list belongs to the caller and is null when the root has no children.
                if (children != 0)
                    XFree(children);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    public static unsafe void RequestClose(string display, nuint window)
    {
        var d = XOpenDisplay(display);
        if (d == 0)
            throw new InvalidOperationException($"Cannot open X display {display}.");
        try
        {
            // XClientMessageEvent inside the 192-byte XEvent union (LP64 layout).
            var ev = stackalloc byte[192];
            // Fields not written below must be zero, among them the remaining data words. The
            // offsets are type 0, window 32, message type 40, format 48 and first data word 56;
            // format 32 marks the data as 32-bit items, which Xlib holds in longs.
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = ClientMessage;
            *(nuint*)(ev + 32) = window;
            *(nuint*)(ev + 40) = XInternAtom(d, "WM_PROTOCOLS", 0);
            *(int*)(ev + 48) = 32;
            *(nuint*)(ev + 56) = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // With an empty event mask, the X server delivers the event to the client that created
            // the window.
            if (XSendEvent(d, window, 0, 0, ev) == 0)
                throw new InvalidOperationException("XSendEvent failed.");
            // Xlib buffers requests, so this pushes the message out to the server.
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Lib)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Lib)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(Lib)]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport(Lib)]
    private static partial int XFree(nint data);

    /// <summary>
    /// Passing 0 for onlyIfExists creates the atom if the server does not know it yet.
    /// </summary>
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static unsafe partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, byte* ev);

    [LibraryImport(Lib)]
    private static partial int XFlush(nint display);
}
