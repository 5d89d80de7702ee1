using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Geometry to draw: a unit primitive (box 1×1×1, sphere diameter 1, capsule diameter 1 and height 2 along Y,
/// cylinder diameter 1 height 2, plane 10×10 on XZ) or triangles built from vertices. Shared, never copied:
/// the backend uploads each mesh once.
/// </summary>
public sealed class Mesh
{
    private Mesh(PrimitiveType type, string name)
    {
        Type = type;
        Name = name;
    }

    public PrimitiveType Type { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; private init; } = Array.Empty<Vector3>();
    public int[] Triangles { get; private init; } = Array.Empty<int>();

    public static readonly Mesh Box = new(PrimitiveType.Box, "Box");
    public static readonly Mesh Sphere = new(PrimitiveType.Sphere, "Sphere");
    public static readonly Mesh Capsule = new(PrimitiveType.Capsule, "Capsule");
    public static readonly Mesh Cylinder = new(PrimitiveType.Cylinder, "Cylinder");
    public static readonly Mesh Plane = new(PrimitiveType.Plane, "Plane");

    /// <summary>Triangles (three indices each, counter-clockwise seen from outside) over the given vertices.</summary>
    public static Mesh FromTriangles(string name, Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(triangles));
        return new Mesh(PrimitiveType.Custom, name) { Vertices = vertices, Triangles = triangles };
    }
}
