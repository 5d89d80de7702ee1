/*
 * Builds an engine around a canvas and offers shorthand for pointer input. Each pointer helper
 * feeds one action and then runs a frame, so its effects can be checked as soon as it returns.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Ui;

/// <summary>A scene with one canvas and whatever the test puts under it, on a screen of the test's choosing.</summary>
internal sealed class UiFixture
{
    public UiFixture(Action<Scene, Transform> build, ScreenSize? screen = null)
    {
        Engine = new Engine(scene =>
        {
            // Set before the canvas exists, so the first layout already uses the test's size.
            if (screen is { } s) scene.Engine.Screen = s;
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            build(scene, canvas.Transform);
        });
        // Gives elements valid rectangles before any frame has run.
        Engine.Scene.Ui.Layout();
    }

    public Engine Engine { get; }
    public InputState Input => Engine.Input;

    public static GameObject Element(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = scene.Create(name, parent);
        go.AddComponent<RectTransform>(r => r.Place(anchor, size, position));
        go.AddComponent<Image>();
        return go;
    }

    public void Frame() => Engine.Frame(1 / 60f);

    public void Press(float x, float y) { Input.PressPointer(new Vector2(x, y)); Frame(); }
    public void Move(float x, float y) { Input.MovePointer(new Vector2(x, y)); Frame(); }
    public void Release(float x, float y) { Input.ReleasePointer(new Vector2(x, y)); Frame(); }
}
