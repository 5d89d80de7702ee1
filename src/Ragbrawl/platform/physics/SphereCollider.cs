/*
 * Turns a radius and the transform's scale into one scaled radius that both the physics shape and
 * the debug shape use, so the two agree in size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragbrawl.Platform;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in local units, scaled by the largest axis of the transform's scale.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; Rebuild(); }
    }

    internal float ScaledRadius(Vector3 scale)
    {
        // Signs are dropped, so mirrored scales still work: radius 0.5 at scale (1, -3, 2) gives
        // 1.5.
        var a = Vector3.Abs(scale);
        return MathF.Abs(radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        // A zero, NaN or infinite radius gives null, which ShapeCache.Get returns without storing.
        return r > 0f && float.IsFinite(r) ? new SphereShape(r) : null;
    }

    internal override PhysicsDebugShape DebugShape(Vector3 scale) =>
        new() { Kind = PhysicsDebugShapeKind.Sphere, Radius = ScaledRadius(scale) };
}
