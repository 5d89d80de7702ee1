/*
 * Turns a local box size and the object's scale into a Jitter2 box or a debug shape; setting the
 * size requests a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragbrawl.Platform;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in local units (scaled by the transform).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; Rebuild(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        // A mirrored scale still gives positive edges: size 1 at scale -2 becomes 2.
        var s = Vector3.Abs(size * scale);
        // The negated test also rejects NaN, which fails every comparison; one infinite edge makes
        // the sum non-finite.
        if (!(s.X > 0f && s.Y > 0f && s.Z > 0f) || !float.IsFinite(s.X + s.Y + s.Z)) return null;
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override PhysicsDebugShape DebugShape(Vector3 scale) =>
        new() { Kind = PhysicsDebugShapeKind.Box, Size = Vector3.Abs(size * scale) };
}
