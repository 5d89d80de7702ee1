/*
 * Checks mesh geometry twice over: the built-in primitives against a table of expected sizes, and
 * Mesh.FromTriangles against a small hand-made corner. The primitive test walks the index array in
 * threes and takes each triangle's winding from a cross product, so vertex order decides which way
 * it faces. Vectors are compared through Vec3Tolerance, which allows for rounding.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Render;

public class MeshTests
{
    public static TheoryData<PrimitiveType, float, float, float> Primitives => new()
    {
        { PrimitiveType.Box, 1f, 1f, 1f },
        { PrimitiveType.Sphere, 1f, 1f, 1f },
        { PrimitiveType.Capsule, 1f, 2f, 1f },
        { PrimitiveType.Cylinder, 1f, 2f, 1f },
        { PrimitiveType.Plane, 10f, 0f, 10f },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_HasUnitSize_AndEveryTriangleFacesOutward(PrimitiveType type, float sx, float sy, float sz)
    {
        var mesh = Mesh.Primitive(type);
        Assert.Equal(new Vector3(sx, sy, sz), mesh.BoundsMax - mesh.BoundsMin, new Vec3Tolerance(1e-3f));
        Assert.Equal(Vector3.Zero, (mesh.BoundsMax + mesh.BoundsMin) * 0.5f, new Vec3Tolerance(1e-3f));
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.True(mesh.TriangleCount >= 2);
        // Height 2 less two round ends of radius 0.5 leaves a straight part of 1, so the capsule's
        // axis segment runs from -0.5 to 0.5.
        float halfStraight = type == PrimitiveType.Capsule ? 0.5f : 0f;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // The plane's centroids lie at Y 0 and would give a dot of zero, hence the fixed up
            // vector. Cylinder sides drop Y to point straight out from the axis. A capsule
            // measures from the nearest point of its axis segment: centroid Y 0.8 becomes 0.3, and
            // 0.2 becomes 0.
            var outward = type == PrimitiveType.Plane ? Vector3.UnitY
                : type == PrimitiveType.Cylinder && MathF.Abs(centroid.Y) < 0.999f ? centroid with { Y = 0 }
                : centroid with { Y = centroid.Y - Math.Clamp(centroid.Y, -halfStraight, halfStraight) };
            // Strictly above zero, so a triangle without area fails as well.
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} triangle {i / 3} faces inward");
            // Vertex normals agree with the face they belong to.
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Triangles[i]], face) > 0f, $"{type} normal of triangle {i / 3}");
        }
    }

    [Fact]
    public void FromTriangles_ChecksItsInput_AndSmoothsSharedNormals()
    {
        var v = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0) };
        // Two indices make no whole triangle, and index 4 is past the last of four vertices.
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles("bad", v, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles("bad", v, new[] { 0, 1, 4 }));

        // Two faces meeting at the shared edge 0–2: the floor facing −Y... and the wall facing −X... wound outward.
        var mesh = Mesh.FromTriangles("corner", v, new[] { 0, 1, 2, 0, 2, 3 });
        Assert.Equal(-Vector3.UnitY, mesh.Normals[1], new Vec3Tolerance(1e-5f));
        Assert.Equal(-Vector3.UnitX, mesh.Normals[3], new Vec3Tolerance(1e-5f));
        // Vertex 0 belongs to both faces, so (0, -1, 0) and (-1, 0, 0) combine to (-1, -1, 0)
        // before normalizing.
        Assert.Equal(Vector3.Normalize(new Vector3(-1, -1, 0)), mesh.Normals[0], new Vec3Tolerance(1e-5f));
        Assert.NotEqual(Mesh.Box.Id, mesh.Id);
    }
}
