/*
 * Builds the vertex, normal, texture coordinate and index arrays behind Mesh's shared primitives,
 * and smooth normals for meshes made from given triangles. Each shape method fills its own
 * Builder: vertices go in first, triangles then refer to them by index, and Done copies the lists
 * out. Callers give Tri a rough outward direction, so the order in which they name corners need
 * not be right. A position is repeated where its normal or texture coordinate differs, as at hard
 * edges and texture seams.
 */
using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>Generates the unit primitives. Every triangle faces outward: (b − a) × (c − a) points away from the inside.</summary>
internal static class MeshShapes
{
    internal readonly record struct Data(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, int[] Triangles);

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();

        /// <summary>
        /// Appends to three lists together, so one index addresses V, N and Uv alike.
        /// </summary>
        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p);
            N.Add(n);
            Uv.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle, turned so that it faces along <paramref name="outward"/>; slivers are dropped.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            // The cross product is twice the area long, so the squared limit drops areas below
            // 5e-8. Only its sign against outward matters, so outward need not be a unit vector.
            var cross = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public Data Done() => new(V.ToArray(), N.ToArray(), Uv.ToArray(), T.ToArray());
    }

    /// <summary>
    /// Four vertices per face, 24 in all, since faces meeting at a corner need different normals.
    /// </summary>
    public static Data Box()
    {
        var b = new Builder();
        Span<Vector3> normals = stackalloc[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes across the face with u × v = n.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // For n = +X, u goes from +Y to Y × X = -Z, then v = X × -Z = +Y. Starting from Y on a
            // ±Y face would give zero.
            u = Vector3.Cross(u, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c + (-u - v) * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + (u - v) * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + (u + v) * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c + (-u + v) * 0.5f, n, new Vector2(0, 1));
            b.Tri(i0, i1, i2, n);
            b.Tri(i0, i2, i3, n);
        }
        return b.Done();
    }

    /// <summary>
    /// The halving is integer division: 16 and 17 stacks both give 8 per hemisphere, and fewer than
    /// 2 would leave Capsule dividing by zero.
    /// </summary>
    public static Data Sphere(float radius, int slices, int stacks) => Capsule(radius, 2f * radius, slices, stacks / 2);

    /// <summary>A capsule along Y: a cylinder of <paramref name="height"/> − 2r between two hemispheres (a sphere when they meet).</summary>
    public static Data Capsule(float radius, float height, int slices, int hemiStacks)
    {
        var b = new Builder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        // Rows from the top pole down; the equator row is doubled when there is a straight section.
        var rows = new List<(float Y, float Ring, float NormalY)>();
        for (int i = 0; i <= hemiStacks; i++)
        {
            float a = MathF.PI * 0.5f * i / hemiStacks;
            rows.Add((half + radius * MathF.Cos(a), radius * MathF.Sin(a), MathF.Cos(a)));
        }
        // Starting at 1 skips the equator row already added when half is 0. With 8 hemiStacks a
        // capsule gets 9 + 9 = 18 rows, a sphere 9 + 8 = 17.
        for (int i = half > 0 ? 0 : 1; i <= hemiStacks; i++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * 0.5f * i / hemiStacks;
            rows.Add((-half + radius * MathF.Cos(a), radius * MathF.Sin(a), MathF.Cos(a)));
        }
        float total = height > 0 ? MathF.Max(height, 2f * radius) : 1f;
        int cols = slices + 1;
        for (int r = 0; r < rows.Count; r++)
        {
            var (y, ring, ny) = rows[r];
            float nr = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            // The last column lies on the first but has u = 1 instead of 0, so the texture does
            // not run backwards across the closing quad.
            for (int s = 0; s <= slices; s++)
            {
                float phi = 2f * MathF.PI * s / slices;
                float cx = MathF.Cos(phi), sz = MathF.Sin(phi);
                b.Add(new Vector3(ring * cx, y, ring * sz), new Vector3(nr * cx, ny, nr * sz),
                    new Vector2((float)s / slices, 0.5f - y / total));
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * cols + s, c = a + cols;
                var outward = Centroid(b, a, a + 1, c + 1);
                // Taking away the nearest height on the axis segment leaves the direction out from
                // that segment: horizontal beside the straight section, radial on the hemispheres.
                outward.Y -= Math.Clamp(outward.Y, -half, half);
                // At a pole one row shrinks to a point, so one of these two triangles is a sliver
                // that Tri drops.
                b.Tri(a, c, c + 1, outward);
                b.Tri(a, c + 1, a + 1, outward);
            }
        }
        return b.Done();
    }

    public static Data Cylinder(float radius, float height, int slices)
    {
        var b = new Builder();
        float h = height * 0.5f;
        int side = b.V.Count;
        for (int s = 0; s <= slices; s++)
        {
            float phi = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = (float)s / slices;
            b.Add(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 0));
            b.Add(n * radius - new Vector3(0, h, 0), n, new Vector2(u, 1));
        }
        for (int s = 0; s < slices; s++)
        {
            // Top and bottom vertices alternate: a is a top one, a + 1 lies below it, a + 2 and a
            // + 3 are the next pair.
            int a = side + 2 * s;
            var outward = Centroid(b, a, a + 1, a + 2) with { Y = 0 };
            b.Tri(a, a + 1, a + 3, outward);
            b.Tri(a, a + 3, a + 2, outward);
        }
        foreach (float sign in stackalloc[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            int centre = b.Add(n * h, n, new Vector2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int s = 0; s <= slices; s++)
            {
                float phi = 2f * MathF.PI * s / slices;
                float c = MathF.Cos(phi), z = MathF.Sin(phi);
                b.Add(new Vector3(c * radius, sign * h, z * radius), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * z));
            }
            // This fan order faces down, so Tri reverses it for the top cap.
            for (int s = 0; s < slices; s++) b.Tri(centre, first + s, first + s + 1, n);
        }
        return b.Done();
    }

    /// <summary>A square on XZ facing +Y, <paramref name="cells"/> quads a side so that per-vertex lighting has vertices to work with.</summary>
    public static Data Plane(float size, int cells)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        int cols = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Rows run along X, so a + cols is one step on in Z; 10 cells give 121 vertices
                // and 200 triangles.
                int a = z * cols + x;
                b.Tri(a, a + cols, a + cols + 1, Vector3.UnitY);
                b.Tri(a, a + cols + 1, a + 1, Vector3.UnitY);
            }
        return b.Done();
    }

    /// <summary>Area-weighted vertex normals; a vertex that no triangle uses points up.</summary>
    public static Vector3[] SmoothNormals(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Left unnormalised, because its length, twice the area, is the weight. Indices must
            // be in range, which Mesh.FromTriangles checks first.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        // Sums that cancel, as when opposite faces share corners, also point up; normalising a
        // zero vector would give NaN.
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static Vector3 Centroid(Builder b, int i, int j, int k) => (b.V[i] + b.V[j] + b.V[k]) / 3f;
}
