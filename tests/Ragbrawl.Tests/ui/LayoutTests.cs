/*
 * Checks where UI elements end up in screen pixels, using UiFixture to build a canvas and lay it
 * out once. Expected values are worked out by hand from anchor, offset, size and canvas scale, and
 * compared within 0.01 pixel. The tests read both the transforms and the laid-out nodes, which
 * have to agree after direct position writes, a window resize and cloning.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Ui;

public class LayoutTests
{
    private static readonly Vec2Tolerance Near = new(0.01f);

    [Fact]
    public void Anchors_PlaceElementsOnTheScaledScreen_AndWorldPositionIsScreenPixels()
    {
        GameObject? corner = null, stretched = null, inner = null;
        var ui = new UiFixture((scene, canvas) =>
        {
            corner = UiFixture.Element(scene, canvas, "Count", new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -10));
            stretched = scene.Create("Panel", canvas);
            stretched.AddComponent<RectTransform>(r => r.Stretch(inset: 30f));
            stretched.AddComponent<Image>();
            inner = UiFixture.Element(scene, stretched.Transform, "Button", new Vector2(0, 0), new Vector2(300, 120), new Vector2(10, 10));
        }, new ScreenSize(1280, 720));

        // 1280 × 720 against 1920 × 1080: two thirds.
        var node = ui.Engine.Scene.Ui.Nodes.Single(n => n.Transform.GameObject == corner);
        // The offset is scaled and then taken from the anchored corner: 1280 - 13.33 = 1266.67.
        // The position is also the element's top right corner, so its left edge lies another
        // 133.33 pixels back, at 1133.33.
        Assert.Equal(new Vector2(1280 - 20 * 2f / 3, 720 - 10 * 2f / 3), Xy(corner!.Transform.Position), Near);
        Assert.Equal(new Vector2(1280 - 220 * 2f / 3, 720 - 110 * 2f / 3), node.ScreenRect.Min, Near);
        Assert.Equal(new Vector2(200, 100) * 2f / 3, node.ScreenRect.Size, Near);

        var panel = ui.Engine.Scene.Ui.Nodes.Single(n => n.Transform.GameObject == stretched).ScreenRect;
        // The inset of 30 becomes 20 pixels on each side.
        Assert.Equal(new Vector2(20, 20), panel.Min, Near);
        Assert.Equal(new Vector2(1260, 700), panel.Max, Near);
        var button = ui.Engine.Scene.Ui.Nodes.Single(n => n.Transform.GameObject == inner).ScreenRect;
        // The child is anchored to the panel's corner, not the screen's, so both offsets add up:
        // 20 + 6.67 = 26.67.
        Assert.Equal(new Vector2(20 + 10 * 2f / 3, 20 + 10 * 2f / 3), button.Min, Near);
    }

    [Fact]
    public void DirectPositionWrites_AndTweenedScale_SurviveLayout()
    {
        GameObject? bar = null;
        var ui = new UiFixture((scene, canvas) =>
            bar = UiFixture.Element(scene, canvas, "HealtImg", new Vector2(0.5f, 0.5f), new Vector2(120, 20), Vector2.Zero));

        // As a health bar does: the world position is the projected screen point.
        bar!.Transform.Position = new Vector3(300, 200, 12);
        bar.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        ui.Frame();
        // A further pass right after the frame shows that layout keeps the written position
        // instead of restoring the anchored one.
        ui.Engine.Scene.Ui.Layout();
        Assert.Equal(new Vector2(300, 200), Xy(bar.Transform.Position), Near);
        var rt = bar.GetComponent<RectTransform>()!;
        // The write is carried back into the anchored position, measured from the centre anchor at
        // (960, 540): (-660, -340).
        Assert.Equal(new Vector2(300 - 960, 200 - 540), rt.AnchoredPosition, Near);
        var node = ui.Engine.Scene.Ui.Nodes.Single(n => n.Transform.GameObject == bar);
        // The node's size includes the local scale, 120 × 0.2 = 24 and 20 × 0.2 = 4, and it
        // shrinks around its centre.
        Assert.Equal(new Vector2(24, 4), node.ScreenRect.Size, Near);
        Assert.Equal(new Vector2(300, 200), node.ScreenRect.Center, Near);
    }

    [Fact]
    public void Resizing_KeepsAnchoredPositions_AndClonesStayWherePut()
    {
        GameObject? topRight = null, icon = null;
        var ui = new UiFixture((scene, canvas) =>
        {
            topRight = UiFixture.Element(scene, canvas, "Coins", new Vector2(1, 1), new Vector2(100, 100), new Vector2(-50, -50));
            icon = UiFixture.Element(scene, canvas, "CoinIcon", new Vector2(0.5f, 0.5f), new Vector2(64, 64), Vector2.Zero);
        });
        Assert.Equal(new Vector2(1870, 1030), Xy(topRight!.Transform.Position), Near);

        // A taller window (16:10): the canvas grows to 1920 × 1200 reference pixels, scaled by the blend of both axes.
        ui.Engine.Screen = new ScreenSize(1920, 1200);
        ui.Frame();
        float s = ui.Engine.Scene.Render.Canvases[0].ScaleFactor;
        // The width ratio is 1 and the height ratio 1.111; the root of their product is about
        // 1.054. The offset of 50 units is then about 52.7 pixels, while the anchored value stays
        // at -50.
        Assert.Equal(MathF.Sqrt(1200f / 1080f), s, 4);
        Assert.Equal(new Vector2(1920 - 50 * s, 1200 - 50 * s), Xy(topRight.Transform.Position), Near);
        Assert.Equal(new Vector2(-50, -50), topRight.GetComponent<RectTransform>()!.AnchoredPosition, Near);

        // The new parent sits in the top right corner, so the clone would move if its world
        // position were read as an offset from that parent.
        var copy = ui.Engine.Scene.Clone(icon!, new Vector3(400, 300, 0), Quaternion.Identity, topRight.Transform);
        ui.Frame();
        Assert.Equal(new Vector2(400, 300), Xy(copy.Transform.Position), Near);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
