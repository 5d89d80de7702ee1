namespace Ragbrawl.Platform;

/// <summary>The scene's directional light, shining along its transform's +Z, with the ambient light.</summary>
public sealed class Light : Behaviour
{
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    public Rgba Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);
}
