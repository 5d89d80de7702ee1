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
    [SkippableFact]
    public void Shapes_AndTheFrameCostPanel_DrawOverTheArena()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);

        var engine = new Engine(GameScene.Build, new EngineServices { Seed = 4 });
        using var host = WindowHost.TryOpen(new WindowOptions { Vsync = false, Resizable = false, FollowSettings = false }, out var reason);
        Assert.True(host != null, reason);
        Raylib.SetMousePosition(5, 5);
        host!.Frame(engine, 1 / 60f, capture: false);
        Gamemanager.ea.TaptoPlay();
        for (int i = 0; i < 300; i++) host.Frame(engine, 1 / 60f, capture: false);

        host.DevView.ShowShapes = true;
        host.DevView.ShowStats = true;
        for (int i = 0; i < 40; i++) host.Frame(engine, 1 / 60f, capture: false);
        var shot = new Shot(host.Frame(engine, 1 / 60f, capture: true)!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WindowHost.SavePng(shot.Rgba, shot.Width, shot.Height, Path.Combine(AppContext.BaseDirectory, "window-shots", "dev-views.png"));

        Assert.True(host.DevView.LinesDrawn > 500, $"{host.DevView.LinesDrawn} lines");
        var whole = new UiRect(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(shot.Width, shot.Height));
        Assert.True(shot.Count(whole, p => p.R < 60 && p.G > 200 && p.B > 220) > 200, "the cyan border of the walkable area");
        var (fps, frame, physics, logic, draw) = host.DevView.Shown;
        Assert.True(fps > 0 && frame > 0 && physics > 0 && logic > 0 && draw > 0, $"{fps} {frame} {physics} {logic} {draw}");
        var panel = new UiRect(new System.Numerics.Vector2(10, shot.Height - 90), new System.Numerics.Vector2(600, 80));
        Assert.True(shot.Count(panel, p => p.R > 200 && p.G > 200 && p.B > 200) > 300, "the F3 panel's text");
    }
}
