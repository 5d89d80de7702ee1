namespace Ragbrawl.Platform;

/// <summary>
/// A UI image over its element's rectangle: a solid, rounded or circular shape, or a texture, tinted by
/// <see cref="Color"/> and filled from the left up to <see cref="FillAmount"/>.
/// </summary>
public sealed class Image : Behaviour
{
    public Rgba Color { get; set; } = Rgba.White;
    public ImageShape Shape { get; set; } = ImageShape.Solid;
    /// <summary>Drawn (tinted by <see cref="Color"/>) when set, whatever the shape.</summary>
    public Texture? Texture { get; set; }
    /// <summary>Share of the image drawn, 0 to 1, filling from the left.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Corner radius of a rounded shape, in reference pixels.</summary>
    public float CornerRadius { get; set; } = 16f;
    /// <summary>Receives pointer events (hit-tested) when set, even when fully transparent.</summary>
    public bool RaycastTarget { get; set; } = true;
}
