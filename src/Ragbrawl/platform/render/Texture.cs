namespace Ragbrawl.Platform;

/// <summary>An image made in code (pixels row by row, row 0 at the bottom); the backend uploads it once, so do not change the pixels afterwards.</summary>
public sealed class Texture
{
    private static int nextId;

    /// <summary>An image of <paramref name="width"/> × <paramref name="height"/> pixels, rows from the bottom.</summary>
    public Texture(string name, int width, int height, Rgba[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one pixel");
        if (pixels.Length != width * height) throw new ArgumentException("pixel count must be width × height", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }

    /// <summary>A process-wide number for the backend's upload cache.</summary>
    public int Id { get; }

    /// <summary>Repeat when coordinates leave 0–1 (scrolled textures), or clamp at the edges.</summary>
    public bool Repeat { get; init; } = true;

    public Rgba GetPixel(int x, int y) => Pixels[y * Width + x];

    /// <summary>A disc that fades from <paramref name="centre"/> to <paramref name="edge"/> at the rim (soft shadows, particles, glows).</summary>
    public static Texture RadialGradient(string name, int size, Rgba centre, Rgba edge)
    {
        var px = new Rgba[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Smoothstep, so the rim has no visible ring.
                t = t * t * (3f - 2f * t);
                px[y * size + x] = Rgba.Lerp(centre, edge, t);
            }
        return new Texture(name, size, size, px) { Repeat = false };
    }

    /// <summary>Squares of two colours, <paramref name="cells"/> a side.</summary>
    public static Texture Checker(string name, int size, int cells, Rgba a, Rgba b)
    {
        var px = new Rgba[size * size];
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        return new Texture(name, size, size, px);
    }

    /// <summary>A colour ramp from left (<paramref name="left"/>) to right (<paramref name="right"/>).</summary>
    public static Texture HorizontalGradient(string name, int width, Rgba left, Rgba right)
    {
        var px = new Rgba[width];
        for (int x = 0; x < width; x++) px[x] = Rgba.Lerp(left, right, width == 1 ? 0f : (float)x / (width - 1));
        return new Texture(name, width, 1, px) { Repeat = false };
    }
}
