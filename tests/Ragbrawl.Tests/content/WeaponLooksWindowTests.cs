using Raylib_cs;
using Ragbrawl.Content;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Content;

/// <summary>Each weapon as the default gameplay camera shows it at 1280 × 720, on its spawn point and in a fighter's hand.</summary>
[Collection(WindowCollection.Name)]
public class WeaponLooksWindowTests
{
    /// <summary>
    /// Pixels a weapon must cover to be told at a glance. True to size, standing on its knob, the bat covered 82 on its
    /// spawn point and the shotgun 298; in hand the bat 381 and the shotgun 441.
    /// </summary>
    public const int SpawnPixels = 350, HeldPixels = 450;

    [SkippableFact]
    public void EveryWeapon_CoversEnoughOfThePicture_OnItsSpawnPointAndInHand()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);

        var engine = new Engine(GameScene.Build, new EngineServices { Seed = 4 });
        using var host = WindowHost.TryOpen(new WindowOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false, FollowSettings = false }, out var reason);
        Assert.True(host != null, reason);
        Raylib.SetMousePosition(5, 5);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) host!.Frame(engine, 1 / 60f, capture: false);
        }
        Frames(1);
        var manager = Gamemanager.ea;
        manager.TaptoPlay();
        for (int i = 0; i < 300 && !(manager.IsPlay && manager.PLAYER.Enabled); i++) Frames(1);
        Frames(90);
        host!.UiOn = false;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Assert.Equal((1280, 720), (w, h));

        var sizes = new List<string>();
        var small = new List<string>();
        void Measure(string what, GameObject shown, int needed)
        {
            int covered = Covered(host, engine, shown, w, h);
            sizes.Add($"{what} {covered}");
            if (covered < needed) small.Add($"{what}: {covered} pixels");
        }

        // The spawn point nearest the human, each kind in turn.
        var level = engine.Scene.FindAll<ItemPoint>().Where(p => p.GameObject.ActiveInHierarchy)
            .OrderBy(p => System.Numerics.Vector3.Distance(p.Transform.Position, manager.PLAYER.myRb.Transform.Position)).First();
        var holder = level.Transform.GetChild(0);
        for (int k = 0; k < holder.ChildCount; k++)
        {
            for (int j = 0; j < holder.ChildCount; j++) holder.GetChild(j).GameObject.SetActive(j == k);
            Frames(1);
            Measure("spawn " + holder.GetChild(k).GameObject.Name, holder.GetChild(k).GameObject, SpawnPixels);
        }

        // In the hand of the human fighter, who stands at the centre of the picture.
        var human = manager.PLAYER;
        foreach (var weapon in new[] { human.BaseballBat_Right, human.Chair_Right, human.ShotGun_Right, human.ShotBall })
        {
            weapon.GameObject.SetActive(true);
            Frames(2);
            Measure("held " + weapon.GameObject.Name, weapon.GameObject, HeldPixels);
            weapon.GameObject.SetActive(false);
        }
        Assert.True(small.Count == 0, string.Join("; ", small) + " (all: " + string.Join(", ", sizes) + ")");
    }

    /// <summary>Pixels that change when the object's renderers are switched off: what of it shows in the frame.</summary>
    private static int Covered(WindowHost host, Engine engine, GameObject shown, int w, int h)
    {
        Raylib.BeginDrawing();
        host.Draw(engine.Scene, w, h);
        var with = new Shot(WindowHost.ReadScreen(w, h), w, h);
        Raylib.EndDrawing();
        var renderers = shown.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).ToList();
        foreach (var r in renderers) r.Enabled = false;
        Raylib.BeginDrawing();
        host.Draw(engine.Scene, w, h);
        var without = new Shot(WindowHost.ReadScreen(w, h), w, h);
        Raylib.EndDrawing();
        foreach (var r in renderers) r.Enabled = true;
        int n = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (a, b) = (with.At(x, y), without.At(x, y));
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) n++;
            }
        return n;
    }
}
