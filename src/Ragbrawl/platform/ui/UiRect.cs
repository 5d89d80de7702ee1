/*
 * Carries rectangles through layout and hit-testing; the default is empty, at the origin.
 */
using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>An axis-aligned rectangle: its lower-left corner and its size.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;
    public float Width => Size.X;
    public float Height => Size.Y;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Min.X + Size.X && p.Y >= Min.Y && p.Y <= Min.Y + Size.Y;

    /// <summary>
    /// Corners may come in either order, as under a negative scale: (5,1) and (2,4) give Min (2,1),
    /// Size (3,3).
    /// </summary>
    public static UiRect FromCorners(Vector2 a, Vector2 b) => new(Vector2.Min(a, b), Vector2.Abs(b - a));
}
