/*
 * Tests how presses, drags and releases reach UI elements, and how long input edges last. Recorder
 * writes each event down as text, so a test can compare order, position and delta in one go; Menu
 * counts calls from a button. UiFixture feeds one pointer action per frame, except where a test
 * writes to the input itself to put two actions in one frame. The last test uses InputState with
 * an empty scene.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Ui;

public class PointerTests
{
    private sealed class Recorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.Position.X},{e.Position.Y}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Position.X},{e.Position.Y} by {e.Delta.X},{e.Delta.Y}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.Position.X},{e.Position.Y}");
    }

    private sealed class Menu : Behaviour
    {
        public int Taps;
        /// <summary>
        /// A button finds this method through its name as a string, so renaming it means changing
        /// that string too.
        /// </summary>
        public void TaptoPlay() => Taps++;
    }

    [Fact]
    public void PressDragRelease_ReachTheTopMostElement_WithScreenPositions()
    {
        Recorder? panel = null, popup = null;
        var ui = new UiFixture((scene, canvas) =>
        {
            var touch = scene.Create("Touch", canvas);
            touch.AddComponent<RectTransform>(r => r.Stretch());
            touch.AddComponent<Image>(i => i.Color = Rgba.Clear);
            panel = touch.AddComponent<Recorder>();
            // Drawn later, so on top; its handler sits on the parent, which receives the bubbled events.
            var box = scene.Create("Popup", canvas);
            // Has no image of its own, so only the icon inside it can be hit. The icon is centred
            // in the 200-pixel box and covers 50 to 150 on both axes.
            box.AddComponent<RectTransform>(r => r.Place(new Vector2(0, 0), new Vector2(200, 200), Vector2.Zero));
            popup = box.AddComponent<Recorder>();
            UiFixture.Element(scene, box.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        });

        ui.Press(800, 500);
        // Deltas are measured from the previous pointer position, 800 to 900 here. The later
        // release at another place gives only an up, with no drag before it.
        ui.Move(900, 500);
        ui.Frame(); // no movement: no drag
        ui.Move(900, 700);
        // Released over the popup: the up still goes to the panel the press went down on.
        ui.Release(100, 100);
        Assert.Equal(new[] { "down 800,500", "drag 900,500 by 100,0", "drag 900,700 by 0,200", "up 100,100" }, panel!.Events);
        Assert.Empty(popup!.Events);

        ui.Press(100, 100);
        ui.Release(100, 100);
        Assert.Equal(new[] { "down 100,100", "up 100,100" }, popup.Events);
        // Outside the icon the transparent panel is hit: raycasts ignore alpha.
        ui.Press(10, 10);
        Assert.Equal("down 10,10", panel.Events[^1]);
        ui.Release(10, 10);

        panel.Enabled = false;
        ui.Press(800, 500);
        ui.Release(800, 500);
        // Still the four events from the first gesture and two from the press at (10, 10): a
        // disabled handler receives nothing.
        Assert.Equal(6, panel.Events.Count);
    }

    [Fact]
    public void Button_TintsOnHoverAndPress_AndClicksOnlyWhenReleasedOverIt()
    {
        Button? button = null;
        Menu? menu = null;
        var ui = new UiFixture((scene, canvas) =>
        {
            menu = scene.Create("Gamemanager").AddComponent<Menu>();
            var go = UiFixture.Element(scene, canvas, "TapToPlay", new Vector2(0.5f, 0.5f), new Vector2(400, 150), Vector2.Zero);
            go.GetComponent<Image>()!.Color = new Rgba(0.2f, 0.6f, 1f);
            // State colours multiply the image's own colour, so hovering turns (0.2, 0.6, 1) into
            // (0.2, 0.6, 0.5).
            button = go.AddComponent<Button>(b =>
            {
                b.HoverColor = new Rgba(1f, 1f, 0.5f);
                b.PressedColor = new Rgba(0.5f, 0.5f, 0.5f);
            });
            button.OnClick.Add(menu, "TaptoPlay");
        });
        // Looks the node up on each call, so it reads the colour as it stands after the latest
        // frame.
        Rgba Tint() => ui.Engine.Scene.Ui.Nodes.Single(n => n.Transform.GameObject == button!.GameObject).ImageColor;

        ui.Move(100, 100);
        Assert.Equal(ButtonState.Normal, button!.State);
        Assert.Equal(new Rgba(0.2f, 0.6f, 1f), Tint());
        ui.Move(960, 540);
        Assert.Equal(ButtonState.Hover, button.State);
        Assert.Equal(new Rgba(0.2f, 0.6f, 0.5f), Tint());

        ui.Press(960, 540);
        Assert.Equal(ButtonState.Pressed, button.State);
        // Leaving while still held drops the pressed look, and the release outside does not count
        // as a tap.
        ui.Move(100, 100);
        Assert.Equal(ButtonState.Normal, button.State);
        ui.Release(100, 100);
        Assert.Equal(0, menu!.Taps);

        ui.Press(960, 540);
        // One pixel off the press point is still over the button, so it clicks.
        ui.Release(961, 541);
        Assert.Equal(1, menu.Taps);

        // A tap that goes down and up between two frames still clicks.
        ui.Input.PressPointer(new Vector2(960, 540));
        ui.Input.ReleasePointer(new Vector2(960, 540));
        ui.Frame();
        Assert.Equal(2, menu.Taps);

        button.Interactable = false;
        ui.Press(960, 540);
        ui.Release(960, 540);
        Assert.Equal(2, menu.Taps);
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Fact]
    public void HigherSortOrderCanvas_IsHitFirst_AndInactiveElementsAreNot()
    {
        Recorder? low = null, high = null;
        GameObject? highCanvas = null;
        var ui = new UiFixture((scene, canvas) =>
        {
            // Created first and given the higher sort order, so the test would fail if creation
            // order alone decided which canvas is on top.
            highCanvas = scene.Create("Overlay");
            highCanvas.AddComponent<Canvas>(c => c.SortOrder = 5);
            // Enabled after the overlay, but below it.
            var lowCanvas = scene.Create("Hud");
            lowCanvas.AddComponent<Canvas>();
            low = UiFixture.Element(scene, lowCanvas.Transform, "Low", new Vector2(0.5f), new Vector2(500, 500), Vector2.Zero).AddComponent<Recorder>();
            // Both elements cover the same square, which leaves the canvas order as the only
            // difference between them.
            high = UiFixture.Element(scene, highCanvas.Transform, "High", new Vector2(0.5f), new Vector2(500, 500), Vector2.Zero).AddComponent<Recorder>();
        });
        ui.Press(960, 540);
        ui.Release(960, 540);
        Assert.Equal(2, high!.Events.Count);
        Assert.Empty(low!.Events);

        highCanvas!.SetActive(false);
        // Pressed without a release, so the lower element records exactly one event.
        ui.Press(960, 540);
        Assert.Single(low.Events);
    }

    [Fact]
    public void InputState_KeyAndPointerEdges_LastOneFrame()
    {
        var engine = new Engine(_ => { });
        var input = engine.Input;
        input.PressKey(Key.H);
        input.PressKey(Key.H);
        // Edges can be read as soon as the input is fed, without a frame in between; pressing
        // twice leaves the key simply down.
        Assert.True(input.GetKeyDown(Key.H) && input.GetKey(Key.H));
        input.Gamepad.SetButton(GamepadButton.South, true);
        input.MovePointer(new Vector2(10, 10));
        engine.Frame(1 / 60f);
        // The frame clears the edges but keeps the held state, for keys and gamepad buttons alike.
        Assert.False(input.GetKeyDown(Key.H));
        Assert.True(input.GetKey(Key.H));
        Assert.False(input.Gamepad.GetButtonDown(GamepadButton.South));
        Assert.True(input.Gamepad.GetButton(GamepadButton.South));

        input.ReleaseKey(Key.H);
        input.MovePointer(new Vector2(15, 30));
        Assert.True(input.GetKeyUp(Key.H));
        // Measured from the position before the frame: (15, 30) - (10, 10). With no further
        // movement it is zero after the next frame.
        Assert.Equal(new Vector2(5, 20), input.PointerDelta);
        engine.Frame(1 / 60f);
        Assert.False(input.GetKeyUp(Key.H));
        Assert.Equal(Vector2.Zero, input.PointerDelta);
    }
}
