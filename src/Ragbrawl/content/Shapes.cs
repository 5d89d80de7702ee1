using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Meshes made at their real size, so body parts need no scale: a scaled parent would stretch the colliders and
/// weapon models that hang beneath it. Each size is made once and shared.
/// </summary>
public static class Shapes
{
    // Keyed by the numbers themselves: a scene asks for a few hundred capsules, and a key made as text was garbage each time.
    private static readonly Dictionary<(float Radius, float Height, int Segments, int CapRings), Mesh> cache = new();

    /// <summary>A capsule along Y centred on the origin: <paramref name="height"/> end cap to end cap.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 14, int capRings = 4)
    {
        var key = (radius, height, segments, capRings);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var mesh)) return mesh;
            string name = FormattableString.Invariant($"capsule {radius} {height} {segments} {capRings}");
            mesh = BuildCapsule(name, radius, MathF.Max(height, 2f * radius), segments, capRings);
            cache[key] = mesh;
            return mesh;
        }
    }

    private static Mesh BuildCapsule(string name, float radius, float height, int segments, int capRings)
    {
        float half = height / 2f - radius;
        var rings = new List<(float y, float r)>();
        // Bottom pole to top pole: the lower cap's rings, then the upper cap's.
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            rings.Add((-half + radius * MathF.Sin(a), radius * MathF.Cos(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2f * i / capRings;
            rings.Add((half + radius * MathF.Sin(a), radius * MathF.Cos(a)));
        }
        var vertices = new List<Vector3>();
        foreach (var (y, r) in rings)
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                vertices.Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)));
            }
        var triangles = new List<int>();
        for (int ring = 0; ring < rings.Count - 1; ring++)
            for (int s = 0; s < segments; s++)
            {
                int a = ring * segments + s, b = ring * segments + (s + 1) % segments;
                int c = a + segments, d = b + segments;
                // Counter-clockwise seen from outside.
                triangles.AddRange(new[] { a, c, b, b, c, d });
            }
        return Mesh.FromTriangles(name, vertices.ToArray(), triangles.ToArray());
    }
}
