using Raylib_cs;
using Ragbrawl.Content;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Window;

/// <summary>The real game scene in a real 1280 × 720 window, tapped to play and run on fixed 1/60 s frames until the match is live.</summary>
internal sealed class LiveWindow : IDisposable
{
    public const float Frame = 1 / 60f;

    private LiveWindow(Engine engine, WindowHost host)
    {
        Engine = engine;
        Host = host;
    }

    public Engine Engine { get; }
    public WindowHost Host { get; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public static LiveWindow Open(int seed)
    {
        var engine = new Engine(GameScene.Build, new EngineServices { Seed = seed });
        var host = WindowHost.TryOpen(new WindowOptions { Vsync = false, Resizable = false, FollowSettings = false }, out var reason);
        Assert.True(host != null, reason);
        Raylib.SetMousePosition(5, 5);
        var window = new LiveWindow(engine, host!);
        window.Frames(1);
        var manager = Gamemanager.ea;
        manager.TaptoPlay();
        for (int i = 0; i < 300 && !(manager.IsPlay && manager.PLAYER.Enabled); i++) window.Frames(1);
        return window;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(Engine, Frame, capture: false);
    }

    /// <summary>The scene drawn now, without running it.</summary>
    public Shot Draw()
    {
        int w = Width, h = Height;
        Raylib.BeginDrawing();
        Host.Draw(Engine.Scene, w, h);
        var shot = new Shot(WindowHost.ReadScreen(w, h), w, h);
        Raylib.EndDrawing();
        return shot;
    }

    /// <summary>
    /// Where <paramref name="shown"/>'s renderers show in the frame: the pixels (rows from the bottom) that change when
    /// they are switched off, with <paramref name="with"/> the frame as drawn.
    /// </summary>
    public bool[] Drawn(GameObject shown, out Shot with)
    {
        with = Draw();
        var renderers = shown.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).ToList();
        foreach (var r in renderers) r.Enabled = false;
        var without = Draw();
        foreach (var r in renderers) r.Enabled = true;
        int w = with.Width, h = with.Height;
        var mask = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (a, b) = (with.At(x, y), without.At(x, y));
                mask[y * w + x] = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24;
            }
        return mask;
    }

    public void Dispose() => Host.Dispose();
}
