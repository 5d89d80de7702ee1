/*
 * Clicks on the title through the X server, with press and release both sent between two frames,
 * and checks that the level still starts. The test opens its own connection to the window's
 * display and injects the pointer events there with XTest, so they arrive as server input. The
 * pointer is placed first, then the title is given time to accept clicks, and only then is the
 * button tapped.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Ragbrawl.Content;
using Ragbrawl.Desktop.Backend;

namespace Ragbrawl.Tests.Window;

/// <summary>A click reaches the game through the real window, however short, as a player's quick tap on the title does.</summary>
[Collection(WindowCollection.Name)]
public class PointerTapWindowTests
{
    [SkippableFact]
    public void AClickPressedAndReleasedBetweenTwoFrames_StillStartsTheLevel()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var engine = new Platform.Engine(GameScene.Build, new Platform.EngineServices { Seed = 2 });
        using var host = WindowHost.TryOpen(new WindowOptions { Title = Title, Vsync = false, Resizable = false, FollowSettings = false, Display = display!.Name }, out var reason);
        Assert.True(host != null, reason);
        var x = XOpenDisplay(display.Name);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            var at = Raylib.GetWindowPosition();
            // XTest takes root window coordinates, hence the window's position is added to the
            // spot inside it; screen -1 means the one the pointer is on.
            XTestFakeMotionEvent(x, -1, (int)at.X + 640, (int)at.Y + 400, 0);
            // XSync waits until the server has handled the requests; false keeps the queued
            // events.
            XSync(x, false);
            // The title takes clicks once it has been up for a second.
            for (int i = 0; i < 75; i++) host!.Frame(engine, 1 / 60f, capture: false);
            // Shows the panel is still up before the click, so its closing afterwards can be put
            // down to the click.
            Assert.True(Gamemanager.ea.GameplayPanel.ActiveSelf);
            // Both land before the window's next poll of its input.
            XTestFakeButtonEvent(x, 1, true, 0);
            XTestFakeButtonEvent(x, 1, false, 0);
            XSync(x, false);
            for (int i = 0; i < 3; i++) host!.Frame(engine, 1 / 60f, capture: false);
        }
        finally
        {
            XCloseDisplay(x);
        }
        Assert.False(Gamemanager.ea.GameplayPanel.ActiveSelf, "the quick click on the title was lost");
        // The release must arrive as well, or the pointer would stay held.
        Assert.False(engine.Input.PointerHeld);
    }

    private const string Title = "Ragbrawl pointer tap test";

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    /// <summary>
    /// A bool is marshalled as a four-byte integer by default, which matches Xlib's Bool.
    /// </summary>
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
}
