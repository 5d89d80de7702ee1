using System.Runtime.InteropServices;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The few Xlib calls the window needs beside the window library: a probe that the display answers before the game
/// writes anything, and the handlers Xlib calls when the display goes away. Xlib's own handlers end the process at once
/// (exit 1, no report, no quit step); ours run the game's last steps first. Resolved at run time, so a machine without
/// libX11 (Windows, macOS, Wayland only) simply has none of it.
/// </summary>
internal static unsafe class X11
{
    private static readonly nint Library = Load();
    private static Action<string>? displayLost;
    private static int lost;

    private static bool Available => Library != 0;

    /// <summary>Why no connection to <paramref name="display"/> can be opened, or null when it answers (or cannot be asked).</summary>
    public static string? Probe(string display)
    {
        if (!Available) return null;
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(Library, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(Library, "XCloseDisplay");
        nint connection;
        var name = Marshal.StringToHGlobalAnsi(display);
        try { connection = open((byte*)name); }
        finally { Marshal.FreeHGlobal(name); }
        if (connection == 0) return $"cannot connect to the X display {display}";
        close(connection);
        return null;
    }

    /// <summary>
    /// From now on, a display that goes away (the server died, the connection was killed, the window destroyed under
    /// the game) calls <paramref name="onLost"/> once, on the thread that met it, with a few words on what happened.
    /// The handler must end the process itself: Xlib ends it when the handler returns.
    /// </summary>
    public static void OnDisplayLost(Action<string> onLost)
    {
        if (!Available) return;
        displayLost = onLost;
        var setIo = (delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)NativeLibrary.GetExport(Library, "XSetIOErrorHandler");
        var setError = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(Library, "XSetErrorHandler");
        setIo(&IoError);
        setError(&ProtocolError);
    }

    [UnmanagedCallersOnly]
    private static int IoError(nint display)
    {
        Lost("the connection to the X server was lost");
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int ProtocolError(nint display, nint errorEvent)
    {
        // XErrorEvent: int type (padded to a pointer), Display*, XID resourceid, unsigned long serial, then the error code as a byte.
        byte code = ((byte*)errorEvent)[4 * sizeof(nint)];
        // BadWindow (3) and BadDrawable (9): the window is gone under the game. Anything else is the X library's
        // usual report and no reason to stop.
        if (code is 3 or 9) Lost("the window was destroyed under the game");
        return 0;
    }

    private static void Lost(string what)
    {
        if (Interlocked.Exchange(ref lost, 1) != 0) return;
        displayLost?.Invoke(what);
    }

    private static nint Load()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return 0;
        return NativeLibrary.TryLoad("libX11.so.6", out var handle) ? handle : 0;
    }
}
