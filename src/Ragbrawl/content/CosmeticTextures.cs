using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>The arena's scrolling pictures, drawn pixel by pixel (row 0 at the bottom) and made once.</summary>
public static class CosmeticTextures
{
    private static readonly Lazy<Texture> chevrons = new(BuildChevrons);
    private static readonly Lazy<Texture> marquee = new(() => BuildMarquee("RAGBRAWL"));

    /// <summary>
    /// Yellow arrows on a dark belt, pointing towards −u: a growing offset moves the picture that way on any face,
    /// so the arrows always point where the belt runs.
    /// </summary>
    public static Texture Chevrons => chevrons.Value;

    /// <summary>The game's name in lit dots on a dark board, with a gap to scroll through.</summary>
    public static Texture Marquee => marquee.Value;

    private static Texture BuildChevrons()
    {
        const int w = 16, h = 16;
        var belt = new Rgba(0.12f, 0.12f, 0.14f);
        var arrow = new Rgba(0.98f, 0.78f, 0.12f);
        var px = new Rgba[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The band starts furthest left on the middle row: a "<" five pixels thick.
                int edge = Math.Abs(2 * y + 1 - h) / 2;
                int d = ((x - edge) % w + w) % w;
                px[y * w + x] = d < 5 ? arrow : belt;
            }
        return new Texture("Chevrons", w, h, px);
    }

    // Five columns by seven rows each, top row first, '#' lit.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###." },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
    };

    private static Texture BuildMarquee(string text)
    {
        const int rows = 7, pad = 1;
        int w = text.Length * 6 + 10, h = rows + 2 * pad;
        var board = new Rgba(0.08f, 0.07f, 0.1f);
        var lit = new Rgba(1f, 0.45f, 0.12f);
        var px = new Rgba[w * h];
        Array.Fill(px, board);
        for (int c = 0; c < text.Length; c++)
        {
            if (!Glyphs.TryGetValue(text[c], out var glyph)) continue;
            for (int gy = 0; gy < rows; gy++)
                for (int gx = 0; gx < 5; gx++)
                    if (glyph[gy][gx] == '#')
                        px[(h - 1 - pad - gy) * w + 5 + c * 6 + gx] = lit;
        }
        return new Texture("Marquee", w, h, px);
    }
}
