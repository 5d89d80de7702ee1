/*
 * Starts a seeded fight in a real window, raises a hit and tears off an arm, then measures the
 * result in pixels. One frame is captured with the bursts, the same scene is drawn again with the
 * particles cleared, and the two pictures are compared in a box around the blow. The scene must
 * not advance between the two, or moving fighters would count as feedback.
 */
using System.Numerics;
using Raylib_cs;
using Ragbrawl.Content;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Presentation;

/// <summary>The fight's feedback as drawn in a real window: sparks at a landed blow, the puff of a torn-off arm.</summary>
[Collection(WindowCollection.Name)]
public class FeedbackWindowTests
{
    [SkippableFact]
    public void ImpactSparksAndTheTearPuff_AreDrawnWhereTheyHappen()
    {
        var display = TestDisplay.Acquire(out var skip);
        // Without a display the test is skipped, but once there is one, failing to open the window
        // is a real failure.
        Skip.If(display == null, skip);

        var engine = new Engine(GameScene.Build, new EngineServices { Seed = 11 });
        using var host = WindowHost.TryOpen(new WindowOptions { Vsync = false, Resizable = false, FollowSettings = false }, out var reason);
        Assert.True(host != null, reason);
        Raylib.SetMousePosition(5, 5);
        host!.Frame(engine, 1 / 60f, capture: false);
        var manager = Gamemanager.ea;
        manager.TaptoPlay();
        // Waits until every fighter is active and enabled, for at most 240 frames, or 4 s of game
        // time.
        for (int i = 0; i < 240 && !manager.Players.All(p => p.GameObject.ActiveSelf && p.Enabled); i++) host.Frame(engine, 1 / 60f, capture: false);

        var victim = manager.Players[3];
        var hit = victim.myRb.Transform.Position + new Vector3(0.3f, 0.4f, 0f);
        engine.Scene.Raise(new GameEvent { Kind = GameEventKind.Hit, Position = hit });
        victim.LOSS_RIGHTARM();
        host.Frame(engine, 1 / 60f, capture: false);
        var shot = new Shot(host.Frame(engine, 1 / 60f, capture: true)!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WindowHost.SavePng(shot.Rgba, shot.Width, shot.Height, Path.Combine(AppContext.BaseDirectory, "window-shots", "fight-feedback.png"));

        // The same frame drawn again with the bursts cleared: what differs around the blow is the feedback.
        foreach (var system in engine.Scene.Find("Feedback")!.GetComponentsInChildren<ParticleSystem>()) system.Clear();
        // Draws without calling Frame, so nothing moves. The pixels are read before EndDrawing,
        // which swaps the buffers.
        Raylib.BeginDrawing();
        host.Draw(engine.Scene, shot.Width, shot.Height);
        var bare = new Shot(WindowHost.ReadScreen(shot.Width, shot.Height), shot.Width, shot.Height);
        Raylib.EndDrawing();

        var camera = Camera.Main(engine.Scene)!;
        var at = camera.WorldToScreenPoint(hit);
        var around = new UiRect(new Vector2(at.X - 40, at.Y - 40), new Vector2(80, 80));
        int warm = 0, changed = 0;
        for (int y = (int)around.Min.Y; y < (int)around.Max.Y; y++)
            for (int x = (int)around.Min.X; x < (int)around.Max.X; x++)
            {
                var (a, b) = (shot.At(x, y), bare.At(x, y));
                // The three channel differences are summed: 10 + 10 + 10 = 30 is ignored as noise,
                // 20 + 20 + 0 = 40 counts.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 40) continue;
                changed++;
                // Warm means bright red and green with less blue: (250, 180, 60) counts, pure
                // white does not, since its blue equals its green.
                if (a.R > 180 && a.G > 100 && a.B < a.G) warm++;
            }
        Assert.True(changed > 60, $"only {changed} pixels changed by the bursts around the blow");
        Assert.True(warm > 20, $"only {warm} warm spark pixels around the blow");
    }
}
