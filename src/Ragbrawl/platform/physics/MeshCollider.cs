using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>A convex hull of the given vertices, in local space.</summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
}
