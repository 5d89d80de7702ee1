using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Geometry to draw: a unit primitive (box 1×1×1, sphere diameter 1, capsule diameter 1 and height 2 along Y,
/// cylinder diameter 1 height 2, plane 10×10 on XZ facing +Y) or triangles built from vertices. Shared, never copied,
/// and not to be changed once made: the backend uploads each mesh once.
/// </summary>
public sealed class Mesh
{
    /// <summary>The backend's 16-bit index buffers hold at most this many vertices per mesh.</summary>
    public const int MaxVertices = 65535;

    private static int nextId;

    private Mesh(PrimitiveType type, string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        Type = type;
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
        Id = Interlocked.Increment(ref nextId);
        if (vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        BoundsMin = lo;
        BoundsMax = hi;
    }

    public PrimitiveType Type { get; }
    public string Name { get; }
    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] Vertices { get; }
    /// <summary>One unit normal per vertex.</summary>
    public Vector3[] Normals { get; }
    /// <summary>One texture coordinate per vertex (0 to 1 across a face or around a round shape).</summary>
    public Vector2[] Uvs { get; }
    /// <summary>Vertex indices, three per triangle, front faces counter-clockwise.</summary>
    public int[] Triangles { get; }
    /// <summary>Corners of the box around the vertices.</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>A process-wide number for the backend's upload cache.</summary>
    public int Id { get; }

    public int TriangleCount => Triangles.Length / 3;

    public static readonly Mesh Box = Build(PrimitiveType.Box, "Box", MeshShapes.Box());
    public static readonly Mesh Sphere = Build(PrimitiveType.Sphere, "Sphere", MeshShapes.Sphere(0.5f, 24, 16));
    public static readonly Mesh Capsule = Build(PrimitiveType.Capsule, "Capsule", MeshShapes.Capsule(0.5f, 2f, 24, 8));
    public static readonly Mesh Cylinder = Build(PrimitiveType.Cylinder, "Cylinder", MeshShapes.Cylinder(0.5f, 2f, 24));
    public static readonly Mesh Plane = Build(PrimitiveType.Plane, "Plane", MeshShapes.Plane(10f, 10));

    /// <summary>The unit mesh of a primitive kind.</summary>
    public static Mesh Primitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Plane => Plane,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "custom meshes are built from triangles"),
    };

    /// <summary>
    /// Triangles (three indices each) over the given vertices, front faces counter-clockwise: the outward normal is
    /// (b − a) × (c − a). Normals are smoothed over shared vertices; give a face its own vertices for a hard edge.
    /// </summary>
    public static Mesh FromTriangles(string name, Vector3[] vertices, int[] triangles, Vector2[]? uvs = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(triangles));
        if (vertices.Length > MaxVertices) throw new ArgumentException($"at most {MaxVertices} vertices per mesh", nameof(vertices));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(triangles));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException("one texture coordinate per vertex", nameof(uvs));
        var normals = MeshShapes.SmoothNormals(vertices, triangles);
        return new Mesh(PrimitiveType.Custom, name, (Vector3[])vertices.Clone(), normals,
            uvs != null ? (Vector2[])uvs.Clone() : new Vector2[vertices.Length], (int[])triangles.Clone());
    }

    private static Mesh Build(PrimitiveType type, string name, MeshShapes.Data d) =>
        new(type, name, d.Vertices, d.Normals, d.Uvs, d.Triangles);

    public override string ToString() => $"{Name} ({Vertices.Length} vertices, {TriangleCount} triangles)";
}
