using System.Runtime.InteropServices;

namespace Ragbrawl.Tests.Faults;

/// <summary>
/// Does to another program's window what a window manager does, on an X server that has none (a test's Xvfb): the
/// close button (a WM_DELETE_WINDOW message) and minimise/restore (the WM_STATE property set to iconic and back, with
/// the window unmapped meanwhile), which is how the window library learns of either.
/// </summary>
internal sealed class X11Window : IDisposable
{
    private const int ClientMessage = 33;
    private const int PropModeReplace = 0;
    private const long NormalState = 1, IconicState = 3;

    private readonly IntPtr display;

    private X11Window(IntPtr display, ulong window)
    {
        this.display = display;
        Window = window;
    }

    public ulong Window { get; }

    /// <summary>The top-level window titled <paramref name="title"/> on <paramref name="displayName"/>, once it is there; null after the wait.</summary>
    public static async Task<X11Window?> FindAsync(string displayName, string title, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < deadline)
        {
            var d = XOpenDisplay(displayName);
            if (d != IntPtr.Zero)
            {
                ulong found = FindTitled(d, XDefaultRootWindow(d), title, depth: 0);
                if (found != 0) return new X11Window(d, found);
                XCloseDisplay(d);
            }
            await Task.Delay(100);
        }
        return null;
    }

    /// <summary>The close button: the window's owner decides what to do with it.</summary>
    public void Close()
    {
        var e = new XEvent { Type = ClientMessage, Window = Window, MessageType = Atom("WM_PROTOCOLS"), Format = 32 };
        e.Data0 = (long)Atom("WM_DELETE_WINDOW");
        XSendEvent(display, Window, false, 0, ref e);
        XFlush(display);
    }

    public void Minimise()
    {
        SetState(IconicState);
        XUnmapWindow(display, Window);
        XFlush(display);
    }

    public void Restore()
    {
        XMapWindow(display, Window);
        SetState(NormalState);
        XFlush(display);
    }

    private void SetState(long state)
    {
        ulong wmState = Atom("WM_STATE");
        long[] data = [state, 0];
        XChangeProperty(display, Window, wmState, wmState, 32, PropModeReplace, data, 2);
    }

    private ulong Atom(string name) => XInternAtom(display, name, false);

    private static ulong FindTitled(IntPtr d, ulong window, string title, int depth)
    {
        if (XFetchName(d, window, out var name) != 0 && name != IntPtr.Zero)
        {
            bool match = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (match) return window;
        }
        if (depth > 2 || XQueryTree(d, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong found = FindTitled(d, (ulong)Marshal.ReadInt64(children, i * 8), title, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>What xkill does: the server closes the connection of the client that owns the window.</summary>
    public void KillClient()
    {
        XKillClient(display, Window);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    /// <summary>XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    private const string Lib = "libX11.so.6";

    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] private static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(Lib)] private static extern int XFetchName(IntPtr display, ulong w, out IntPtr name);
    [DllImport(Lib)] private static extern int XFree(IntPtr data);
    [DllImport(Lib)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] private static extern int XSendEvent(IntPtr display, ulong w, bool propagate, long mask, ref XEvent e);
    [DllImport(Lib)] private static extern int XChangeProperty(IntPtr display, ulong w, ulong property, ulong type, int format, int mode, long[] data, int count);
    [DllImport(Lib)] private static extern int XMapWindow(IntPtr display, ulong w);
    [DllImport(Lib)] private static extern int XUnmapWindow(IntPtr display, ulong w);
    [DllImport(Lib)] private static extern int XFlush(IntPtr display);
    [DllImport(Lib)] private static extern int XKillClient(IntPtr display, ulong resource);
}
