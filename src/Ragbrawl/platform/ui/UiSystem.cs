namespace Ragbrawl.Platform;

/// <summary>The scene's UI: canvases and pointer-event dispatch. Placeholder until the UI layer lands.</summary>
public sealed class UiSystem
{
    private readonly Scene scene;

    internal UiSystem(Scene scene) => this.scene = scene;

    /// <summary>Turns this frame's pointer state into pointer-down, drag and pointer-up events on UI elements.</summary>
    internal void DispatchPointer(InputState input) { _ = scene; _ = input; }
}
