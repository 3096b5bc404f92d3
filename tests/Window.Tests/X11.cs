/*
 * Opens a short-lived X connection of its own, sends one client message to the given window and
 * disconnects, without waiting for the window to react. The structs mirror Xlib's 64-bit memory
 * layout, so their field order and widths must not change.
 */
using System.Runtime.InteropServices;

namespace Ridgehaul.Window.Tests;

/// <summary>Asks a window to close the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
static unsafe class X11
{
    const string Lib = "libX11.so.6";
    const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    struct XClientMessageEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nuint window;
        public nuint message_type;
        public int format;
        public fixed long data[5];
    }

    /// <summary>
    /// Xlib's event union is 24 longs, 24 × 8 = 192 bytes, larger than the 96-byte message overlaid
    /// at its start.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XEvent
    {
        [FieldOffset(0)] public XClientMessageEvent xclient;
    }

    [DllImport(Lib)] static extern nint XOpenDisplay(string name);
    [DllImport(Lib)] static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(nint display, nuint window, int propagate, long mask, XEvent* e);
    [DllImport(Lib)] static extern int XFlush(nint display);

    public static void RequestClose(string displayName, ulong window)
    {
        var display = XOpenDisplay(displayName);
        // Checked before the try, so the finally block never closes a null display.
        Assert.True(display != 0, $"cannot open {displayName}");
        try
        {
            var e = new XEvent();
            e.xclient.type = ClientMessage;
            e.xclient.window = (nuint)window;
            e.xclient.message_type = XInternAtom(display, "WM_PROTOCOLS", 0);
            // Format 32 means 32-bit items, yet Xlib holds each in a C long, hence the long array.
            e.xclient.format = 32;
            e.xclient.data[0] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            e.xclient.data[1] = 0; // CurrentTime
            // With an empty event mask, the server delivers to the client that created the window.
            XSendEvent(display, (nuint)window, 0, 0, &e);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
