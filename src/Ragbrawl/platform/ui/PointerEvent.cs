using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>A pointer event: screen position in pixels, origin bottom left, y up.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, int PointerId);
