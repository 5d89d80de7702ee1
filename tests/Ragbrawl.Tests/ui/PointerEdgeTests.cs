/*
 * Covers pointer handling when the pressed element vanishes or the whole scene is replaced during
 * an event. One test stacks a popup that removes itself on pointer down over a button; the other
 * has a button whose click reloads the scene. Both check that the old press leaves nothing behind
 * for the next frames.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Ui;

public class PointerEdgeTests
{
    /// <summary>
    /// Goes away in its own pointer-down handler, by destruction or deactivation. Its counters stay
    /// readable through the test's reference afterwards.
    /// </summary>
    private sealed class Closer : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public int Downs, Drags, Ups;
        public bool DestroyOnDown;
        public void OnPointerDown(PointerEvent e)
        {
            Downs++;
            if (DestroyOnDown) Scene.Destroy(GameObject);
            else GameObject.SetActive(false);
        }
        public void OnDrag(PointerEvent e) => Drags++;
        public void OnPointerUp(PointerEvent e) => Ups++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ElementGoneAfterPointerDown_GetsNoMoreEvents_AndTheNextPressFindsWhatIsBelow(bool destroy)
    {
        Closer? closer = null;
        var below = new List<string>();
        var ui = new UiFixture((scene, canvas) =>
        {
            var back = UiFixture.Element(scene, canvas, "Back", new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(600, 600), System.Numerics.Vector2.Zero);
            back.AddComponent<Button>().OnClick.Add(() => below.Add("click"));
            closer = UiFixture.Element(scene, canvas, "Popup", new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(300, 300), System.Numerics.Vector2.Zero)
                .AddComponent<Closer>(c => c.DestroyOnDown = destroy);
        });

        ui.Press(960, 540);
        // Would be a drag and then an up if the popup still held the press. The button below must
        // not click either, since the press did not begin on it.
        ui.Move(980, 560);
        ui.Release(980, 560);
        Assert.Equal((1, 0, 0), (closer!.Downs, closer.Drags, closer.Ups));
        Assert.Empty(below);

        ui.Press(960, 540);
        ui.Release(960, 540);
        Assert.Equal(new[] { "click" }, below);
        Assert.Equal(1, closer.Downs);
    }

    [Fact]
    public void ButtonThatReloadsTheScene_ClicksOnce_AndTheNewSceneStartsUnpressed()
    {
        int loads = 0;
        var engine = new Engine(scene =>
        {
            // Counts builder runs: one from the constructor, a second from the click.
            loads++;
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var go = UiFixture.Element(scene, canvas.Transform, "Retry", new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(300, 100), System.Numerics.Vector2.Zero);
            go.AddComponent<Button>().OnClick.Add(() => scene.Engine.ReloadScene());
        });
        engine.Input.PressPointer(new System.Numerics.Vector2(960, 540));
        engine.Frame(1 / 60f);
        engine.Input.ReleasePointer(new System.Numerics.Vector2(960, 540));
        engine.Frame(1 / 60f);
        Assert.Equal(2, loads);
        Assert.Null(engine.Scene.Ui.PressedButton);
        // One more frame shows that the click is not repeated on the new button. The pointer still
        // rests on the same spot, so that button reports hover.
        engine.Frame(1 / 60f);
        Assert.Equal(2, loads);
        Assert.Equal(ButtonState.Hover, engine.Scene.FindAll<Button>()[0].State);
    }
}
