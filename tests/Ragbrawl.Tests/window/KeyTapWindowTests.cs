using System.Runtime.InteropServices;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Faults;

namespace Ragbrawl.Tests.Window;

/// <summary>Keys reach the game through the real window, however short the press.</summary>
[Collection(WindowCollection.Name)]
public class KeyTapWindowTests
{
    private sealed class KeySeen : Behaviour
    {
        public int Downs;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) Downs++;
        }
    }

    [SkippableFact]
    public async Task AKeyPressedAndReleasedBetweenTwoFrames_StillGoesDownOnce()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        KeySeen seen = null!;
        var engine = new Engine(scene => seen = scene.Create("keys").AddComponent<KeySeen>());
        using var host = WindowHost.TryOpen(new WindowOptions { Title = Title, Vsync = false, Resizable = false, FollowSettings = false, Display = display!.Name }, out var reason);
        Assert.True(host != null, reason);
        for (int i = 0; i < 3; i++) host!.Frame(engine, 1 / 60f, capture: false);

        using var found = await X11Window.FindAsync(display.Name, Title, TimeSpan.FromSeconds(5));
        Assert.NotNull(found);
        var x = XOpenDisplay(display.Name);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            ulong window = found!.Window;
            byte code = XKeysymToKeycode(x, 0xff1b);
            // Both events land before the window's next poll of its input: a tap shorter than a frame.
            Send(x, window, KeyPress, code);
            Send(x, window, KeyRelease, code);
            XSync(x, false);
            for (int i = 0; i < 4; i++) host!.Frame(engine, 1 / 60f, capture: false);
        }
        finally
        {
            XCloseDisplay(x);
        }
        Assert.Equal(1, seen.Downs);
        Assert.False(engine.Input.GetKey(Key.Escape));
    }

    private const string Title = "Ragbrawl key tap test";
    private const int KeyPress = 2, KeyRelease = 3;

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
        long mask = type == KeyPress ? 1L : 2L;
        XSendEvent(x, window, false, mask, ref e);
    }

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
