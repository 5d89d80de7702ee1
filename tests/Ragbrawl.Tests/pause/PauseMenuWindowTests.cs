/*
 * Draws the pause menu and its settings screen in a real window and judges them by counting pixels
 * of the expected colours. The test takes a picture of the running arena, pauses, takes another,
 * then opens the settings and takes a third. Capture renders a frame into a Shot, NodeOf finds the
 * screen rectangle of a drawn label or image, and the counts are made inside that rectangle.
 * Without a display the test is skipped, but a window that fails to open on one is a failure.
 */
using Raylib_cs;
using Ragbrawl.Content;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Pause;

/// <summary>The pause menu and its settings screen drawn in a real window (a private Xvfb when there is no display).</summary>
[Collection(WindowCollection.Name)]
public class PauseMenuWindowTests
{
    [SkippableFact]
    public void PauseMenu_DimsTheArena_AndDrawsItsTitleButtonsAndControls_ThenTheSettingsScreen()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);

        var engine = new Engine(GameScene.Build, new EngineServices { Seed = 3 });
        using var host = WindowHost.TryOpen(new WindowOptions { Vsync = false, Resizable = false }, out var reason);
        Assert.True(host != null, reason);
        // A fixed pointer position keeps the pictures independent of where the mouse happened to
        // be.
        Raylib.SetMousePosition(5, 5);
        for (int i = 0; i < 3; i++) host!.Frame(engine, 1 / 60f, capture: false);
        // This picture must be taken before pausing: it is the brightness the dimmed backdrop is
        // measured against.
        var before = Capture(host!, engine);

        var pause = engine.Scene.FindAll<PauseController>(includeInactive: true).Single();
        pause.PauseGame();
        host!.Frame(engine, 1 / 60f, capture: false);
        var shot = Capture(host, engine);
        // Saved ahead of the pixel checks, so the picture is there to look at when one of them
        // fails.
        Save(shot, "pause-menu.png");

        // The backdrop darkens the arena where no panel covers it (bottom left corner).
        var corner = new UiRect(new System.Numerics.Vector2(10, 10), new System.Numerics.Vector2(60, 40));
        // The corner must fall below 70 percent of its earlier brightness: from 100, say, to under
        // 70.
        Assert.True(Luma(shot, corner) < 0.7f * Luma(before, corner), "the backdrop should dim the arena");

        var title = NodeOf<Label>(engine, l => l.Text == "PAUSED");
        Assert.True(shot.Count(title, p => p.R > 200 && p.G > 160 && p.B < 90) > 500, "the gold PAUSED title is missing");
        var resume = NodeOf<Ragbrawl.Platform.Image>(engine, i => i.Transform == pause.MainItems[0].Button.Transform);
        // Blue has to fill over 40 percent of the button, which leaves room for the text and
        // edges. A button of 300 by 80 pixels would need more than 9600.
        Assert.True(shot.Count(resume, p => p.B > 150 && p.R < 110) > resume.Width * resume.Height * 0.4f, "the blue RESUME button is missing");
        Assert.True(shot.Count(resume, p => p.R > 230 && p.G > 230 && p.B > 230) > 100, "the RESUME text is missing");
        var controls = NodeOf<Label>(engine, l => l.Text.StartsWith("Strike:", StringComparison.Ordinal));
        Assert.True(shot.Count(controls, p => p.R > 230 && p.G > 230 && p.B > 230) > 300, "the controls list is missing");

        pause.OpenSettings();
        host.Frame(engine, 1 / 60f, capture: false);
        var settings = Capture(host, engine);
        Save(settings, "settings-screen.png");
        var heading = NodeOf<Label>(engine, l => l.Text == "SETTINGS");
        Assert.True(settings.Count(heading, p => p.R > 200 && p.G > 160 && p.B < 90) > 300, "the SETTINGS title is missing");
        var volume = NodeOf<Label>(engine, l => l.Name == "Master volume value");
        Assert.True(settings.Count(volume, p => p.R > 230 && p.G > 230 && p.B > 230) > 60, "the master volume value is missing");
        // Moving from the menu to the settings must not set the game running again.
        Assert.Equal(0f, engine.Time.TimeScale);
    }

    /// <summary>
    /// Renders one more frame to get its pixels, so each call also advances the engine by a
    /// sixtieth of a second.
    /// </summary>
    private static Shot Capture(WindowHost host, Engine engine) =>
        new(host.Frame(engine, 1 / 60f, capture: true)!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Returns the first match in node order. A type other than Label is looked for in the node's
    /// Image, so only labels and images can be found; no match throws, which fails the test with
    /// the type's name.
    /// </summary>
    private static UiRect NodeOf<T>(Engine engine, Func<T, bool> match) where T : Behaviour
    {
        foreach (var n in engine.Scene.Ui.Nodes)
        {
            T? c = typeof(T) == typeof(Label) ? n.Label as T : n.Image as T;
            if (c != null && match(c)) return n.ScreenRect;
        }
        throw new InvalidOperationException($"no {typeof(T).Name} drawn that matches");
    }

    /// <summary>
    /// Mean brightness over whole pixels, with the lower edges included and the upper ones left
    /// out. An empty rectangle divides zero by zero, and the resulting NaN makes the dimming check
    /// fail.
    /// </summary>
    private static float Luma(Shot shot, UiRect rect)
    {
        float sum = 0;
        int n = 0;
        for (int y = (int)rect.Min.Y; y < (int)rect.Max.Y; y++)
            for (int x = (int)rect.Min.X; x < (int)rect.Max.X; x++, n++) sum += shot.At(x, y).Luma;
        return sum / n;
    }

    private static void Save(Shot shot, string name) =>
        WindowHost.SavePng(shot.Rgba, shot.Width, shot.Height, Path.Combine(AppContext.BaseDirectory, "window-shots", name));
}
