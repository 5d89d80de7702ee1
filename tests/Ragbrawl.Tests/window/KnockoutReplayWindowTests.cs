using Raylib_cs;
using Ragbrawl.Content;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Faults;

namespace Ragbrawl.Tests.Window;

/// <summary>The end panel's instant replay in the real window: asked for with its key, drawn as a replay, skipped with a key.</summary>
[Collection(WindowCollection.Name)]
public class KnockoutReplayWindowTests
{
    private const string Title = "Ragbrawl instant replay test";

    [SkippableFact]
    public async Task TheFailPanelsReplay_PlaysTheFallWithTheGameStill_AndAKeyBringsThePanelBackUnpressed()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var engine = new Engine(GameScene.Build, new EngineServices { Seed = 2 });
        var input = engine.Input;
        int frame = 0, pressV = -1;
        // Walks towards the camera without stopping, over the edge; then V on the fail panel.
        void Hand()
        {
            var gm = Gamemanager.ea;
            if (gm is { Touch.ActiveSelf: true, MatchOver: false }) input.PressKey(Key.S);
            if (frame == pressV) input.PressKey(Key.V);
            if (frame == pressV + 1) input.ReleaseKey(Key.V);
        }
        using var host = WindowHost.TryOpen(new WindowOptions
        {
            Title = Title, Vsync = false, Resizable = false, FollowSettings = false, MousePointer = false, Display = display!.Name, BeforeFrame = Hand,
        }, out var reason);
        Assert.True(host != null, reason);
        var knockout = engine.Service(KnockoutReplay.Make);
        byte[] Frame(bool capture = false) { var px = host!.Frame(engine, 1 / 60f, capture); frame++; return px!; }

        Frame();
        Gamemanager.ea.TaptoPlay();
        while (!knockout.HasClip && frame < 60 * 30) Frame();
        Assert.True(knockout.HasClip, "no knock-out kept after the fall");
        var replay = engine.Scene.FindAll<ButtonKeys>(includeInactive: true).Single(k => k.Name == "Replay" && k.Transform.Parent == Gamemanager.ea.FailPanel.Transform);
        while (!replay.Armed && frame < 60 * 40) Frame();
        var panel = Frame(capture: true);
        pressV = frame;
        Frame();
        Frame();
        Assert.True(knockout.Playing, "V on the fail panel did not start the replay");

        long gameFrames = engine.Time.FrameCount;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var clip = new Shot(Frame(capture: true), w, h);
        Assert.Equal(gameFrames, engine.Time.FrameCount);
        Ragbrawl.Tests.Panels.PanelsWindowTests.Save(clip, "instant-replay-fall.png");
        // Bars above and below the picture, the banner in white on the top one, the slow motion in gold.
        var top = new UiRect(new System.Numerics.Vector2(0, h * 0.92f), new System.Numerics.Vector2(w, h));
        Assert.True(clip.Count(top, p => p.R < 20 && p.G < 20 && p.B < 20) > w * h * 0.08f * 0.7f, "no bar over the picture");
        Assert.True(clip.Count(top, p => p.R > 220 && p.G > 220 && p.B > 220) > 100, "no REPLAY on the bar");
        Assert.True(clip.Count(top, p => p.R > 220 && p.G > 170 && p.B < 90) > 100, "no slow-motion marker");
        Assert.False(new Shot(panel, w, h).Count(top, p => p.R < 20 && p.G < 20 && p.B < 20) > w * h * 0.08f * 0.7f, "the panel was already barred");

        // Enter, held a few frames as a finger does, skips the clip and does not go on to press RETRY: the scene stays, the panel is up.
        using var found = await X11Window.FindAsync(display.Name, Title, TimeSpan.FromSeconds(5));
        Assert.NotNull(found);
        int loads = engine.SceneLoads;
        X11Keys.Press(display.Name, found!.Window, 0xff0d);
        for (int i = 0; i < 4; i++) Frame();
        X11Keys.Release(display.Name, found.Window, 0xff0d);
        for (int i = 0; i < 4; i++) Frame();
        Assert.False(knockout.Playing);
        Assert.True(engine.Time.FrameCount > gameFrames);
        Assert.Equal(loads, engine.SceneLoads);
        Assert.True(Gamemanager.ea.FailPanel.ActiveSelf);
    }
}
