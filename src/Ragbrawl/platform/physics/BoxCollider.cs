using System.Numerics;

namespace Ragbrawl.Platform;

public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units (scaled by the transform).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}
