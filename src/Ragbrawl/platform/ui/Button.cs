namespace Ragbrawl.Platform;

/// <summary>A clickable UI element; its <see cref="OnClick"/> list runs when the pointer is released over it.</summary>
public sealed class Button : Behaviour
{
    public UiEvent OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;
    public Rgba NormalColor { get; set; } = Rgba.White;
    public Rgba HoverColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Rgba PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnClick = new UiEvent();
    }
}
