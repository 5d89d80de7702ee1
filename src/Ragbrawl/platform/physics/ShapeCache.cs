using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragbrawl.Platform;

/// <summary>
/// The Jitter2 shapes colliders are built with, one per geometry and scale for the whole process: a hull's shape
/// works out its mass and inertia as it is made, and every scene build made the same few dozen again (a weapon's
/// pieces, each fighter's parts). The shapes are only ever wrapped (each collider's <see cref="ColliderShape"/>
/// places one on its body), never put in a world themselves, and they do not change once made, so any number of
/// colliders, worlds and threads share them. Sharing changes no figure of the simulation: a shape made again from
/// the same geometry is the same shape.
/// </summary>
internal static class ShapeCache
{
    /// <summary>Past this many geometries the cache starts over, so scales the game makes up as it plays cannot grow it for ever.</summary>
    private const int Limit = 4096;

    private static readonly Dictionary<Key, RigidBodyShape> shapes = new();
    private static readonly Lock gate = new();

    /// <summary>Shapes made (not found in the cache) since the process started, for tests and probes.</summary>
    internal static int Made { get; private set; }

    /// <summary>The shape of <paramref name="c"/> at <paramref name="scale"/> as <paramref name="built"/> describes it; null when it has no volume.</summary>
    internal static RigidBodyShape? Get(Collider c, Vector3 scale, in PhysicsDebugShape built)
    {
        var key = new Key(built, scale);
        lock (gate)
        {
            if (shapes.TryGetValue(key, out var shape)) return shape;
        }
        var made = c.CreateShape(scale);
        if (made == null) return null;
        lock (gate)
        {
            if (shapes.Count >= Limit) shapes.Clear();
            // Another thread's world may have made the same one meanwhile: the first one stays, so both share it.
            if (!shapes.TryAdd(key.Owned(), made)) return shapes[key];
            Made++;
        }
        return made;
    }

    /// <summary>A geometry: kind and scaled sizes, and for a hull its points (by value) and scale.</summary>
    private readonly struct Key : IEquatable<Key>
    {
        private readonly PhysicsDebugShapeKind kind;
        private readonly Vector3 size;
        private readonly float radius, height;
        private readonly Vector3 scale;
        private readonly Vector3[]? points;
        private readonly int hash;

        public Key(in PhysicsDebugShape built, Vector3 scale)
        {
            kind = built.Kind;
            size = built.Size;
            radius = built.Radius;
            height = built.Height;
            points = built.Vertices;
            // Sizes are already scaled; only a hull's points are not.
            this.scale = points != null ? scale : Vector3.Zero;
            var h = new HashCode();
            h.Add(kind);
            h.Add(size);
            h.Add(radius);
            h.Add(height);
            h.Add(this.scale);
            if (points != null) foreach (var p in points) h.Add(p);
            hash = h.ToHashCode();
        }

        private Key(in Key k, Vector3[]? points)
        {
            this = k;
            this.points = points;
        }

        /// <summary>The key with its own copy of the points, so a collider given new points later cannot change a stored key.</summary>
        public Key Owned() => new(this, points == null ? null : (Vector3[])points.Clone());

        public bool Equals(Key o) =>
            hash == o.hash && kind == o.kind && size == o.size && radius == o.radius && height == o.height && scale == o.scale
            && (ReferenceEquals(points, o.points) || (points != null && o.points != null && points.AsSpan().SequenceEqual(o.points)));

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => hash;
    }
}
