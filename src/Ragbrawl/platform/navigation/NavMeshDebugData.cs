using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>The navigation grid for drawing: cell (i, j) has its corner at origin + (i, j) × cell size in X and Z.</summary>
public sealed class NavMeshDebugData
{
    internal NavMeshDebugData(Vector2 origin, float cellSize, int width, int depth, bool[] walkable, float[] height)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Walkable = walkable;
        Height = height;
    }

    /// <summary>World X and Z of the grid's lowest corner.</summary>
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    /// <summary>Row by row (index = j × Width + i).</summary>
    public IReadOnlyList<bool> Walkable { get; }
    public IReadOnlyList<float> Height { get; }
}
