/*
 * Plays a seeded match in a real window, switches on the shape and stats views, and judges the
 * result from a captured picture. Frames run uncaptured until the match is under way and the views
 * have been up for a while, then a single frame is captured and saved as a PNG. Pixel counts show
 * that the lines and the panel's text were really drawn, and rectangle checks show that the panel
 * stays inside the window and off the standing count.
 */
using Raylib_cs;
using Ragbrawl.Content;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.DevView;

/// <summary>F1 and F3 drawn over the live arena in a real window.</summary>
[Collection(WindowCollection.Name)]
public class DevViewWindowTests
{
    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    public void Shapes_AndTheFrameCostPanel_DrawOverTheArena_ClearOfTheStandingCount(int width, int height)
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);

        var engine = new Engine(GameScene.Build, new EngineServices { Seed = 4 });
        using var host = WindowHost.TryOpen(new WindowOptions { Vsync = false, Resizable = false, FollowSettings = false, Width = width, Height = height }, out var reason);
        Assert.True(host != null, reason);
        Raylib.SetMousePosition(5, 5);
        host!.Frame(engine, 1 / 60f, capture: false);
        Gamemanager.ea.TaptoPlay();
        // 300 frames of 1/60 s give the match 5 s of play before the views come on.
        for (int i = 0; i < 300; i++) host.Frame(engine, 1 / 60f, capture: false);

        host.DevView.ShowShapes = true;
        host.DevView.ShowStats = true;
        // The views run for 40 frames before the capture, so the timings checked below come from
        // frames already drawn.
        for (int i = 0; i < 40; i++) host.Frame(engine, 1 / 60f, capture: false);
        var shot = new Shot(host.Frame(engine, 1 / 60f, capture: true)!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WindowHost.SavePng(shot.Rgba, shot.Width, shot.Height, Path.Combine(AppContext.BaseDirectory, "window-shots", $"dev-views-{width}x{height}.png"));

        Assert.True(host.DevView.LinesDrawn > 500, $"{host.DevView.LinesDrawn} lines");
        var whole = new UiRect(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(shot.Width, shot.Height));
        Assert.True(shot.Count(whole, p => p.R < 60 && p.G > 200 && p.B > 220) > 200, "the cyan border of the walkable area");
        var (fps, frame, physics, logic, draw) = host.DevView.Shown;
        Assert.True(fps > 0 && frame > 0 && physics > 0 && logic > 0 && draw > 0, $"{fps} {frame} {physics} {logic} {draw}");
        var drawn = host.DevView.StatsPanel;
        // StatsPanel measures Y down from the top, while UiRect is used here with Y up, so the
        // panel is flipped. In a 480 high window, a panel at Y 10 and 100 high gets its lower edge
        // at 480 - 10 - 100 = 370.
        var panel = new UiRect(new System.Numerics.Vector2(drawn.X, shot.Height - drawn.Y - drawn.Height), new System.Numerics.Vector2(drawn.Width, drawn.Height));
        Assert.True(shot.Count(panel, p => p.R > 200 && p.G > 200 && p.B > 200) > 300, "the F3 panel's text");
        Assert.True(panel.Max.X <= shot.Width && panel.Min.Y >= 0, $"the F3 panel runs off the window: {panel.Min} to {panel.Max}");
        var count = engine.Scene.Ui.Nodes.First(n => n.Transform == Gamemanager.ea.PlayerValueTextParent.Transform).ScreenRect;
        // Two rectangles overlap only if their ranges cross on both axes; the strict comparisons
        // let them share an edge.
        bool overlaps = panel.Min.X < count.Max.X && count.Min.X < panel.Max.X && panel.Min.Y < count.Max.Y && count.Min.Y < panel.Max.Y;
        Assert.False(overlaps, $"the F3 panel {panel.Min}-{panel.Max} covers the standing count {count.Min}-{count.Max}");
    }
}
