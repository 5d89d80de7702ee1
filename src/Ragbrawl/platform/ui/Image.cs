namespace Ragbrawl.Platform;

/// <summary>A UI image: a solid, rounded or textured rectangle, filled from the left up to <see cref="FillAmount"/>.</summary>
public sealed class Image : Behaviour
{
    public Rgba Color { get; set; } = Rgba.White;
    public ImageShape Shape { get; set; } = ImageShape.Solid;
    public Texture? Texture { get; set; }
    /// <summary>Share of the image drawn, 0 to 1, filling from the left.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Receives pointer events (hit-tested) when set.</summary>
    public bool RaycastTarget { get; set; } = true;
}
