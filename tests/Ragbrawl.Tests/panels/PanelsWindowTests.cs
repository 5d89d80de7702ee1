/*
 * Plays short stretches of the game in a real window and checks the captured pixels as well as the
 * scene's state. Each test acquires a display or is skipped, calls Open for an engine and its
 * host, drives the game frame by frame, then takes a Shot with Capture. Drawn gives the screen
 * rectangle of one UI element, and the tests count pixels of a given colour inside it. The fight
 * tests go through Live first, because the manager has to be in play before anyone can die or win.
 */
using System.Numerics;
using Raylib_cs;
using Ragbrawl.Content;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Panels;

/// <summary>The panels and overlays as drawn in a real window: nothing of the fight left on them, everything inside.</summary>
[Collection(WindowCollection.Name)]
public class PanelsWindowTests
{
    /// <summary>
    /// A fixed frame time, so the loop counts below are game time: 300 frames are 5 s, 90 are 1.5
    /// s.
    /// </summary>
    private const float Dt = 1 / 60f;

    /// <summary>
    /// Opens the window and runs one frame, so the scene has started when the caller gets it. The
    /// pointer is parked in the corner, so that where the machine's cursor happens to be can't
    /// change what is drawn. The caller owns the host and disposes it.
    /// </summary>
    private static (Engine Engine, WindowHost Host) Open(int width = 1280, int height = 720, int seed = 5)
    {
        var engine = new Engine(GameScene.Build, new EngineServices { Seed = seed });
        var host = WindowHost.TryOpen(new WindowOptions { Vsync = false, Resizable = false, FollowSettings = false, Width = width, Height = height }, out var reason);
        Assert.True(host != null, reason);
        Raylib.SetMousePosition(5, 5);
        host!.Frame(engine, Dt, capture: false);
        return (engine, host);
    }

    /// <summary>
    /// Starts the round and runs up to 300 frames until Touch is active. The assertion stops a test
    /// here if play never began, instead of letting it fail later for an unclear reason.
    /// </summary>
    private static void Live(Engine engine, WindowHost host)
    {
        var manager = Gamemanager.ea;
        manager.TaptoPlay();
        for (int i = 0; i < 300 && !manager.Touch.ActiveSelf; i++) host.Frame(engine, Dt, capture: false);
        Assert.True(manager.Touch.ActiveSelf);
    }

    /// <summary>
    /// Taking a picture runs one more frame, so the game moves on by Dt with each capture.
    /// </summary>
    private static Shot Capture(Engine engine, WindowHost host) =>
        new(host.Frame(engine, Dt, capture: true)!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// The pictures are for people to look at; no assertion in this class reads them back.
    /// </summary>
    internal static void Save(Shot shot, string name) =>
        WindowHost.SavePng(shot.Rgba, shot.Width, shot.Height, Path.Combine(AppContext.BaseDirectory, "window-shots", name));

    /// <summary>
    /// Null means that the UI has no node for this very transform, which is how the tests tell that
    /// an element is not drawn. Children are not searched.
    /// </summary>
    private static UiRect? Drawn(Engine engine, Ragbrawl.Platform.Transform t)
    {
        foreach (var n in engine.Scene.Ui.Nodes)
            if (n.Transform == t) return n.ScreenRect;
        return null;
    }

    [SkippableFact]
    public void FailPanel_AfterDyingWithAShotgun_ShowsNeitherTheAimLaneNorTheAmmunition()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var (engine, host) = Open();
        // Closes the window at the end of the test, also when an assertion throws.
        using var _ = host;
        Live(engine, host);
        var manager = Gamemanager.ea;
        var human = manager.PLAYER;
        // The first spawn point shows a shotgun, whatever it drew.
        var holder = engine.Scene.FindAll<ItemPoint>().First().Transform.GetChild(0);
        Item gun = null!;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var item = holder.GetChild(i).GameObject.GetComponent<Item>()!;
            // Leaves the shotgun as the only active item of this point, so it is the one the
            // player can pick up.
            item.GameObject.SetActive(item.ShotGun);
            if (item.ShotGun) gun = item;
        }
        var body = human.myRb.Transform;
        // Puts the body 1.2 short of the gun along Z at its own height, then gives it up to 120
        // frames to pick the gun up.
        body.Position = new Vector3(gun.Transform.Position.X, body.Position.Y, gun.Transform.Position.Z - 1.2f);
        for (int i = 0; i < 120 && !human.Items; i++) host.Frame(engine, Dt, capture: false);
        // The lane and the ammunition must be showing now, or finding them gone after the death
        // would prove nothing.
        Assert.True(human.Items && human.HitArea2.GameObject.ActiveInHierarchy && manager.BulletImgParent.ActiveInHierarchy);
        var armed = Capture(engine, host);
        Save(armed, "armed-with-shotgun.png");
        // Kept for later: once the fighter is dead Drawn returns null, but the same patch of
        // screen still has to be checked for gold pixels.
        var ammo = Drawn(engine, manager.BulletImgParent.Transform);
        Assert.NotNull(ammo);
        // Gold is strong red and green with little blue: (255, 200, 50) counts, while white fails
        // on its blue of 255.
        static bool Gold(Shot.Px p) => p.R > 200 && p.G > 150 && p.B < 90;
        Assert.True(armed.Count(ammo!.Value, Gold) > 50, "the ammunition count shows while armed");

        // Stands the player in line with the block and turns it to face along +Z, so the lane runs
        // from z = 1.5 towards the block at 5.5.
        body.Position = new Vector3(-5.5f, body.Position.Y, 1.5f);
        body.Rotation = Quaternion.Identity;
        for (int i = 0; i < 3; i++) host.Frame(engine, Dt, capture: false);
        var blocked = Capture(engine, host);
        Save(blocked, "lane-ends-at-a-block.png");
        // The first level's block at (-5.5, 5.5) stands across the lane: the floor behind it shows no lane.
        var camera = Camera.Main(engine.Scene)!;
        // Both points lie at z = 8.8, beyond the block: one in the lane's line, the other 2 to its
        // side on plain floor. If the lane ended at the block, the two colours nearly match.
        var behind = blocked.At(camera.WorldToScreenPoint(new Vector3(-5.5f, 0.02f, 8.8f)));
        var beside = blocked.At(camera.WorldToScreenPoint(new Vector3(-3.5f, 0.02f, 8.8f)));
        // The differences of the three channels are added up: (100, 110, 90) against (105, 100,
        // 95) gives 5 + 10 + 5 = 20, which passes.
        Assert.True(Math.Abs(behind.R - beside.R) + Math.Abs(behind.G - beside.G) + Math.Abs(behind.B - beside.B) < 40,
            $"the lane goes on behind the block: {behind} against the floor's {beside}");

        human.MyKill();
        for (int i = 0; i < 90; i++) host.Frame(engine, Dt, capture: false);
        var failed = Capture(engine, host);
        Save(failed, "fail-panel.png");
        Assert.True(manager.FailPanel.ActiveSelf);
        Assert.False(human.HitArea2.GameObject.ActiveInHierarchy, "the aim lane outlives its fighter");
        Assert.Null(Drawn(engine, manager.BulletImgParent.Transform));
        // Looks at the pixels too, not only at the node; a few gold ones are allowed for whatever
        // else lies there.
        Assert.True(failed.Count(ammo.Value, Gold) < 5, "the ammunition count is still on the fail panel");
    }

    [SkippableFact]
    public void PauseMenu_InA640x480Window_ShowsItsButtonsAndTheWholeControlsList()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        // A 4:3 window, narrower in shape than the 16:9 default, so a layout that only fits wide
        // screens runs over the edge.
        var (engine, host) = Open(640, 480);
        using var _ = host;
        var pause = engine.Scene.FindAll<PauseController>(includeInactive: true).Single();
        pause.PauseGame();
        host.Frame(engine, Dt, capture: false);
        var shot = Capture(engine, host);
        Save(shot, "pause-menu-640x480.png");
        // The parent of the first line holds the list, so its rectangle stands for the whole block
        // of text.
        var controls = Drawn(engine, pause.ControlsLines[0].Transform.Parent!)!.Value;
        Assert.True(controls.Min.X >= 0 && controls.Max.X <= 640 && controls.Min.Y >= 0 && controls.Max.Y <= 480, $"controls at {controls.Min} to {controls.Max}");
        // Every line of the list has its white text inside the window, the last one (the function keys) included.
        foreach (var line in pause.ControlsLines.Skip(1))
        {
            var r = Drawn(engine, line.Transform)!.Value;
            Assert.True(shot.Count(r, p => p.R > 220 && p.G > 220 && p.B > 220) > 20, $"the line '{line.Text}' is not drawn");
        }
        var resume = Drawn(engine, pause.MainItems[0].Button.Transform)!.Value;
        // Asks for blue over more than 30% of the button: at 200 × 50 pixels that is over 3000 of
        // 10000.
        Assert.True(shot.Count(resume, p => p.B > 150 && p.R < 110) > resume.Width * resume.Height * 0.3f, "the RESUME button");
        Assert.True(pause.MainItems[0].Focus.ActiveSelf, "the first item is lit as the menu opens");

        pause.OpenSettings();
        host.Frame(engine, Dt, capture: false);
        Save(Capture(engine, host), "settings-640x480.png");
    }

    [SkippableFact]
    public void WinPanel_ReadsAsCoinsWon_WithTheBalance_AndNoHudOfTheFight()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var (engine, host) = Open(seed: 9);
        using var _ = host;
        Live(engine, host);
        var manager = Gamemanager.ea;
        // Switched on by hand, so that the last assertion shows that winning takes the ammunition
        // away, not that it was never there.
        manager.BulletImgParent.SetActive(true);
        manager.Winned();
        // Picks the button directly under the win panel that has no keys of its own; Single throws
        // unless exactly one matches.
        var next = engine.Scene.FindAll<ButtonKeys>(includeInactive: true).Single(k => k.Transform.Parent == manager.WinPanel.Transform && !k.OwnKeys);
        // Waits until the button is armed, then half a second more, so the picture shows the panel
        // at rest.
        for (int i = 0; i < 400 && !next.Armed; i++) host.Frame(engine, Dt, capture: false);
        for (int i = 0; i < 30; i++) host.Frame(engine, Dt, capture: false);
        var shot = Capture(engine, host);
        Save(shot, "win-panel.png");

        static bool Gold(Shot.Px p) => p.R > 200 && p.G > 150 && p.B < 90;
        static bool White(Shot.Px p) => p.R > 220 && p.G > 220 && p.B > 220;
        var won = Drawn(engine, manager.WinPanel.Transform.Find("CoinsWon")!);
        Assert.NotNull(won);
        Assert.True(shot.Count(won!.Value, Gold) > 150, "the coins won ('+200') are not drawn");
        var corner = Drawn(engine, manager.WinPanel.Transform.Find("CoinCounter")!.Find("OwnedCoins")!)!.Value;
        Assert.True(shot.Count(corner, White) > 60, "the balance in the corner is not drawn");
        Assert.Null(Drawn(engine, manager.BulletImgParent.Transform));
    }
}
