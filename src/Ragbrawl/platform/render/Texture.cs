namespace Ragbrawl.Platform;

/// <summary>An image made in code (pixels, row 0 at the bottom); the backend uploads it once.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, Rgba[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count must be width × height", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }
}
