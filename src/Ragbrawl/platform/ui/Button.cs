namespace Ragbrawl.Platform;

/// <summary>
/// A clickable UI element. Its <see cref="OnClick"/> list runs when the pointer is released over the button it went
/// down on. While the pointer is over it (and while it is held on it) the button tints its image with
/// <see cref="HoverColor"/> (<see cref="PressedColor"/>); hit-testing needs an image with a raycast target on the
/// button's object or below it.
/// </summary>
public sealed class Button : Behaviour
{
    /// <summary>Operations and callbacks run by a click.</summary>
    public UiEvent OnClick { get; private set; } = new();
    /// <summary>A button that is not interactable shows <see cref="DisabledColor"/> and never clicks.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Tints multiplied into the target image's colour, one per state.</summary>
    public Rgba NormalColor { get; set; } = Rgba.White;
    public Rgba HoverColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Rgba PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Rgba DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);
    /// <summary>The image that shows the state; null for the image on the button's own object.</summary>
    public Image? TargetImage { get; set; }

    /// <summary>Normal, hovered, pressed (held on it and over it) or disabled, from this frame's pointer.</summary>
    public ButtonState State
    {
        get
        {
            if (!Interactable) return ButtonState.Disabled;
            var ui = Scene.Ui;
            if (ui.PressedButton == this) return ui.HoveredButton == this ? ButtonState.Pressed : ButtonState.Normal;
            return ui.HoveredButton == this && ui.PressedButton == null ? ButtonState.Hover : ButtonState.Normal;
        }
    }

    /// <summary>The tint for the current state, multiplied into the target image's colour.</summary>
    public Rgba CurrentTint => State switch
    {
        ButtonState.Hover => HoverColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Runs the click list as a release over the button would (if it is interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    internal Image? ResolveTarget() => TargetImage ?? GetComponent<Image>();

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // The copy gets its own list with the same bindings, so adding to one leaves the other alone.
        OnClick = OnClick.Copy();
    }
}
