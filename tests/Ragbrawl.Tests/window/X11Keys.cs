/*
 * Sends synthetic key events to one X11 window, so a test can drive it without a keyboard. Tap,
 * Press and Release differ only in the event types they hand to Keys, which opens its own display
 * connection, turns the keysym into a keycode, sends the events in order and closes the
 * connection. No state is kept between calls, so a key held by Press needs a matching Release.
 */
using System.Runtime.InteropServices;

namespace Ragbrawl.Tests.Window;

/// <summary>Key events sent straight to a window through Xlib, as a keyboard would deliver them.</summary>
internal static class X11Keys
{
    public const int KeyPress = 2, KeyRelease = 3;

    /// <summary>Presses and releases a key (an X keysym) in the window on the display named, before its next look at its input.</summary>
    public static void Tap(string display, ulong window, ulong keysym) => Keys(display, window, keysym, KeyPress, KeyRelease);

    /// <summary>Holds a key down until <see cref="Release"/>.</summary>
    public static void Press(string display, ulong window, ulong keysym) => Keys(display, window, keysym, KeyPress);

    public static void Release(string display, ulong window, ulong keysym) => Keys(display, window, keysym, KeyRelease);

    private static void Keys(string display, ulong window, ulong keysym, params int[] types)
    {
        var x = XOpenDisplay(display);
        if (x == IntPtr.Zero) throw new InvalidOperationException($"cannot open the display {display}");
        try
        {
            byte code = XKeysymToKeycode(x, keysym);
            // The order of the types is the order of delivery: Tap passes 2 then 3, so the press
            // arrives before the release.
            foreach (int type in types) Send(x, window, type, code);
            // Flushes the buffered requests and waits until the server has processed them; false
            // keeps queued events.
            XSync(x, false);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    private static void Send(IntPtr x, ulong window, int type, byte code)
    {
        var e = new XKeyEvent
        {
            type = type,
            send_event = 1,
            display = x,
            window = window,
            root = XDefaultRootWindow(x),
            keycode = code,
            same_screen = 1,
        };
        // Bit 0 selects KeyPress and bit 1 KeyRelease; the server delivers the event to clients
        // that selected that mask on the window.
        long mask = type == KeyPress ? 1L : 2L;
        XSendEvent(x, window, false, mask, ref e);
    }

    /// <summary>
    /// Xlib expects a whole XEvent, 24 longs or 192 bytes on 64-bit, though these fields fill only
    /// 96.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XKeyEvent
    {
        public int type;
        public ulong serial;
        public int send_event;
        public IntPtr display;
        public ulong window, root, subwindow, time;
        public int x, y, x_root, y_root;
        public uint state, keycode;
        public int same_screen;
    }

    private const string Lib = "libX11.so.6";
    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(Lib)] private static extern int XSendEvent(IntPtr display, ulong w, bool propagate, long mask, ref XKeyEvent e);
    [DllImport(Lib)] private static extern int XSync(IntPtr display, bool discard);
}
