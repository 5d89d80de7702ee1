/*
 * Opens the real window on a test display, sends it a key press and release through the X server,
 * and counts how often a scene component sees that key go down. The count is taken in the
 * component's own update, through the input a game behaviour reads. Where no display can be had,
 * the test is skipped.
 */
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
        // The engine's scene builder fills in seen, so it stays null until that builder has run.
        var engine = new Engine(scene => seen = scene.Create("keys").AddComponent<KeySeen>());
        using var host = WindowHost.TryOpen(new WindowOptions { Title = Title, Vsync = false, Resizable = false, FollowSettings = false, Display = display!.Name }, out var reason);
        Assert.True(host != null, reason);
        for (int i = 0; i < 3; i++) host!.Frame(engine, 1 / 60f, capture: false);

        using var found = await X11Window.FindAsync(display.Name, Title, TimeSpan.FromSeconds(5));
        Assert.NotNull(found);
        // Both events land before the window's next poll of its input: a tap shorter than a frame.
        X11Keys.Tap(display.Name, found!.Window, 0xff1b);
        for (int i = 0; i < 4; i++) host!.Frame(engine, 1 / 60f, capture: false);
        // Four frames follow the tap: a lost press would leave 0 here, and one reported in two
        // frames would give 2.
        Assert.Equal(1, seen.Downs);
        Assert.False(engine.Input.GetKey(Key.Escape));
    }

    private const string Title = "Ragbrawl key tap test";
}
