using System.Numerics;
using Ragbrawl.Platform;
using Color = Raylib_cs.Color;

namespace Ragbrawl.Desktop.Backend;

/// <summary>The one place where the game's types become Raylib's.</summary>
internal static class RaylibConvert
{
    public static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Color ToColor(Rgba c, float alphaScale) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Raylib stores a matrix with its columns' first elements first (column vectors); System.Numerics with rows first
    /// (row vectors). The same transform is the transpose in the other's layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Game screen y (origin bottom, y up) to Raylib's (origin top, y down), or back.</summary>
    public static float FlipY(float y, int screenHeight) => screenHeight - y;
}
