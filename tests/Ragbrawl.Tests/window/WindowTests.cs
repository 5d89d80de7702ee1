using System.Numerics;
using Raylib_cs;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Window;

/// <summary>The window itself, in this process, on a real X display (a private Xvfb when there is none).</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    [SkippableFact]
    public void RealWindow_DrawsLitBoxItsShadowTheLabel_AndTheButtonHoverAfterAPointerMove()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);

        var sceneData = new WindowTestScene();
        var engine = new Engine(sceneData.Build);
        using var host = WindowHost.TryOpen(Options(ShadowQuality.Blob, display!), out var reason);
        Assert.True(host != null, reason);
        Assert.True(host!.HasGameFont, "the shipped TrueType font was not found next to the executable");

        // Park the pointer away from the button, let a few frames settle, then look.
        Raylib.SetMousePosition(5, 5);
        for (int i = 0; i < 3; i++) host.Frame(engine, 1 / 60f, capture: false);
        var shot = new Shot(host.Frame(engine, 1 / 60f, capture: true)!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        SaveForInspection(shot, "window-test.png");
        var cam = sceneData.Camera;

        // The box at +X shows right of centre, the capsule at −X left of it: the mirrored view.
        var boxFront = cam.WorldToScreenPoint(new Vector3(1.5f, 0.5f, -0.5f));
        var capsule = cam.WorldToScreenPoint(new Vector3(-1.5f, 1f, -0.5f));
        Assert.True(boxFront.X > shot.Width / 2f && capsule.X < shot.Width / 2f);
        shot.AssertNear(boxFront, WindowTestScene.Lit(WindowTestScene.BoxColor, -Vector3.UnitZ), 12, "box front face");
        shot.AssertNear(cam.WorldToScreenPoint(new Vector3(1.5f, 1f, 0f)), WindowTestScene.Lit(WindowTestScene.BoxColor, Vector3.UnitY), 12, "box top");
        var capsuleColour = shot.At(capsule);
        Assert.True(capsuleColour.B > capsuleColour.R + 40, $"capsule should be blue, is {capsuleColour}");

        // The floor just in front of the box lies in its shadow; the same strip further along +X does not.
        var inShadow = shot.At(cam.WorldToScreenPoint(new Vector3(1.5f, 0f, -0.62f)));
        var open = shot.At(cam.WorldToScreenPoint(new Vector3(4f, 0f, -0.62f)));
        var floorLit = WindowTestScene.Lit(WindowTestScene.FloorColor, Vector3.UnitY);
        Assert.InRange(open.G, floorLit.G * 255 - 12, floorLit.G * 255 + 12);
        Assert.True(inShadow.Luma < 0.88f * open.Luma, $"shadowed floor {inShadow} should be darker than open floor {open}");

        // The bar placed by world-to-screen sits over its world point, in the window's own pixels.
        shot.AssertNear(cam.WorldToScreenPoint(WindowTestScene.BarPoint), WindowTestScene.BarColor, 4, "health bar over its point");
        // 150 reference pixels wide: 100 window pixels at 1280 × 720.
        var barCentre = cam.WorldToScreenPoint(WindowTestScene.BarPoint);
        shot.AssertNear(barCentre + new Vector3(45, 0, 0), WindowTestScene.BarColor, 4, "health bar's right end");
        Assert.NotEqual(shot.At(barCentre + new Vector3(45, 0, 0)), shot.At(barCentre + new Vector3(55, 0, 0)));

        // The title's pixels are there, in its colour, inside its rectangle.
        var titleRect = engine.Scene.Ui.Nodes.Single(n => n.Label == sceneData.Title).ScreenRect;
        int yellow = shot.Count(titleRect, p => p.R > 200 && p.G > 170 && p.B < 90);
        Assert.True(yellow > 800, $"only {yellow} title pixels");

        // A real pointer move onto the button (warped through the X server) turns on its hover tint.
        var buttonRect = engine.Scene.Ui.Nodes.Single(n => n.Image != null && n.Transform == sceneData.Button.Transform).ScreenRect;
        var swatch = new Vector3(buttonRect.Min.X + 30, buttonRect.Center.Y, 0);
        shot.AssertNear(swatch, WindowTestScene.ButtonColor, 6, "button at rest");
        Raylib.SetMousePosition((int)buttonRect.Center.X, (int)(shot.Height - buttonRect.Center.Y));
        for (int i = 0; i < 2; i++) host.Frame(engine, 1 / 60f, capture: false);
        var hovered = new Shot(host.Frame(engine, 1 / 60f, capture: true)!, shot.Width, shot.Height);
        SaveForInspection(hovered, "window-test-hover.png");
        Assert.Equal(ButtonState.Hover, sceneData.Button.State);
        var b = WindowTestScene.ButtonColor;
        var t = WindowTestScene.HoverTint;
        hovered.AssertNear(swatch, new Rgba(b.R * t.R, b.G * t.G, b.B * t.B), 6, "button hovered");

        // Meshes were uploaded once, not per frame.
        Assert.Equal(3, host.MeshUploads);
    }

    [SkippableFact]
    public void MeshesDrawnAlike_GoInOneInstancedDraw_AndLookAsDrawnOneByOne()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        // A checker of tiles in two colours and a row of turned, stretched boxes (their normals must light alike).
        var engine = new Engine(s =>
        {
            new WindowTestScene().Build(s);
            for (int x = -3; x < 3; x++)
                for (int z = -2; z < 2; z++)
                    s.Create("Tile", null, new Vector3(x + 0.5f, 0.01f, z + 0.5f)).AddComponent<MeshRenderer>(r =>
                    {
                        r.Mesh = Ragbrawl.Platform.Mesh.Plane;
                        r.Transform.LocalScale = new Vector3(0.095f, 1f, 0.095f);
                        r.Material.Color = ((x + z) & 1) == 0 ? WindowTestScene.FloorColor : WindowTestScene.CapsuleColor;
                        r.CastShadows = false;
                    });
            for (int i = 0; i < 5; i++)
            {
                var box = s.Create("Crate", null, new Vector3(-3f + 1.5f * i, 1.6f, 1.5f));
                box.Transform.Rotation = Mathx.Euler(10f * i, 25f * i, 0f);
                box.Transform.LocalScale = new Vector3(0.4f, 0.8f + 0.2f * i, 0.5f);
                box.AddComponent<MeshRenderer>(r => { r.Mesh = Ragbrawl.Platform.Mesh.Box; r.Material.Color = WindowTestScene.BoxColor; });
            }
        });
        using var host = WindowHost.TryOpen(Options(ShadowQuality.Blob, display!), out var reason);
        Assert.True(host != null, reason);
        Raylib.SetMousePosition(5, 5);
        for (int i = 0; i < 3; i++) host!.Frame(engine, 1 / 60f, capture: false);
        Shot Draw(bool batched)
        {
            host!.SceneDrawer.Batching = batched;
            return new Shot(host.Frame(engine, 0f, capture: true)!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        var oneByOne = Draw(false);
        int callsOneByOne = host!.LastFrame.DrawCalls;
        var batched = Draw(true);
        int callsBatched = host.LastFrame.DrawCalls;
        SaveForInspection(batched, "window-batched.png");

        Assert.True(callsBatched * 2 <= callsOneByOne, $"{callsBatched} draw calls batched, {callsOneByOne} one by one");
        // The same picture: at most a few edge pixels may round the other way.
        int differing = 0;
        for (int i = 0; i < batched.Rgba.Length; i += 4)
            if (Math.Abs(batched.Rgba[i] - oneByOne.Rgba[i]) > 8 || Math.Abs(batched.Rgba[i + 1] - oneByOne.Rgba[i + 1]) > 8 || Math.Abs(batched.Rgba[i + 2] - oneByOne.Rgba[i + 2]) > 8)
                differing++;
        Assert.True(differing < 50, $"{differing} pixels differ between the batched and the one-by-one frame");
    }

    [SkippableFact]
    public void ShadowMap_DarkensTheFloorWhereTheBoxBlocksTheLight_AndNotInFrontOfIt()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);

        var sceneData = new WindowTestScene();
        var engine = new Engine(sceneData.Build);
        using var host = WindowHost.TryOpen(Options(ShadowQuality.Map, display!), out var reason);
        Assert.True(host != null, reason);
        Assert.True(host!.HasShadowMap, $"no shadow map on {host.GlRenderer}");
        Raylib.SetMousePosition(5, 5);
        host.Frame(engine, 1 / 60f, capture: false);
        var shot = new Shot(host.Frame(engine, 1 / 60f, capture: true)!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        SaveForInspection(shot, "window-test-shadow-map.png");
        var cam = sceneData.Camera;

        // The light travels towards −X and +Z: the box's shadow falls behind it on the left, not at its front.
        var shadowed = shot.At(cam.WorldToScreenPoint(new Vector3(0.8f, 0f, 0.5f)));
        var open = shot.At(cam.WorldToScreenPoint(new Vector3(4f, 0f, 0.5f)));
        var front = shot.At(cam.WorldToScreenPoint(new Vector3(1.5f, 0f, -0.62f)));
        Assert.True(shadowed.Luma < 0.8f * open.Luma, $"floor in the box's shadow {shadowed} should be darker than open floor {open}");
        Assert.True(front.Luma > 0.95f * open.Luma, $"floor in front of the box {front} is lit like open floor {open}");
        // Lit faces stay lit: no shadow acne on the box's top.
        shot.AssertNear(cam.WorldToScreenPoint(new Vector3(1.5f, 1f, 0f)), WindowTestScene.Lit(WindowTestScene.BoxColor, Vector3.UnitY), 12, "box top");
    }

    private static WindowOptions Options(ShadowQuality shadows, PrivateDisplay display) =>
        new() { Vsync = false, Resizable = false, FollowSettings = false, Shadows = shadows, Display = display.Name };

    private static void SaveForInspection(Shot shot, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "window-shots");
        WindowHost.SavePng(shot.Rgba, shot.Width, shot.Height, Path.Combine(dir, name));
    }
}
