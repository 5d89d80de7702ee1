/*
 * Wraps a captured frame so tests can read pixels at the positions the game's camera and interface
 * give. Lookups turn the bottom-left origin into the buffer's top-down rows, and both counting and
 * colour checks go through that one lookup. Alpha is skipped when a pixel is read.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Window;

/// <summary>A captured frame: RGBA rows from the top, looked up in the game's screen coordinates (origin bottom left).</summary>
internal sealed class Shot(byte[] rgba, int width, int height)
{
    public readonly record struct Px(byte R, byte G, byte B)
    {
        public float Luma => 0.299f * R + 0.587f * G + 0.114f * B;
        public override string ToString() => $"({R}, {G}, {B})";
    }

    public byte[] Rgba => rgba;
    public int Width => width;
    public int Height => height;

    public Px At(Vector3 screen) => At((int)screen.X, (int)screen.Y);

    public Px At(int x, int y)
    {
        // In a frame 720 high, y 0 reads row 719 and y 719 reads row 0; a point outside the frame
        // reads the nearest edge pixel.
        int row = height - 1 - Math.Clamp(y, 0, height - 1);
        int i = (row * width + Math.Clamp(x, 0, width - 1)) * 4;
        return new Px(rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>
    /// The maximum edges are left out, so rectangles that share an edge count no pixel twice.
    /// </summary>
    public int Count(UiRect rect, Func<Px, bool> match)
    {
        int n = 0;
        for (int y = (int)rect.Min.Y; y < (int)rect.Max.Y; y++)
            for (int x = (int)rect.Min.X; x < (int)rect.Max.X; x++)
                if (match(At(x, y))) n++;
        return n;
    }

    public void AssertNear(Vector3 screen, Platform.Rgba expected, int tolerance, string what)
    {
        var p = At(screen);
        var e = new Px(ToByte(expected.R), ToByte(expected.G), ToByte(expected.B));
        bool ok = Math.Abs(p.R - e.R) <= tolerance && Math.Abs(p.G - e.G) <= tolerance && Math.Abs(p.B - e.B) <= tolerance;
        Assert.True(ok, $"{what}: expected about {e}, found {p} at ({(int)screen.X}, {(int)screen.Y})");
    }

    /// <summary>
    /// Clamping matters because a computed lit colour can exceed 1, which the screen shows as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
