using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>One drawable UI element as the last layout pass found it, in draw order (later ones on top).</summary>
public readonly record struct UiNode(
    Transform Transform,
    Image? Image,
    Label? Label,
    UiRect ScreenRect,
    Vector2 Scale,
    Button? TintingButton,
    Vector2 DrawOffset = default)
{
    /// <summary>Where the element is drawn: its rectangle moved by the shift its <see cref="RectTransform.DrawAnchor"/> asks for.</summary>
    public UiRect DrawRect => DrawOffset == Vector2.Zero ? ScreenRect : ScreenRect with { Min = ScreenRect.Min + DrawOffset };

    /// <summary>The image's colour times the tint of the button that shows its state through it, read live.</summary>
    public Rgba ImageColor
    {
        get
        {
            var c = Image?.Color ?? Rgba.White;
            if (TintingButton == null) return c;
            var t = TintingButton.CurrentTint;
            return new Rgba(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
    }

    /// <summary>Screen pixels per reference pixel for this element (its canvas's scale times its own).</summary>
    public float TextScale => Scale.Y;
}
