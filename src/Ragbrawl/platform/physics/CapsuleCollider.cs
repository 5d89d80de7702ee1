using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragbrawl.Platform;

public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    private static readonly Quaternion alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; Rebuild(); }
    }

    /// <summary>Full height, end cap to end cap.</summary>
    public float Height
    {
        get => height;
        set { height = value; Rebuild(); }
    }

    /// <summary>Axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); Rebuild(); }
    }

    internal override Quaternion ShapeRotation => direction switch { 0 => alongX, 2 => alongZ, _ => Quaternion.Identity };

    /// <summary>Radius and full height after scale: the radius takes the larger of the two cross axes.</summary>
    internal (float Radius, float Height) Scaled(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        (float along, float c1, float c2) = direction switch { 0 => (a.X, a.Y, a.Z), 2 => (a.Z, a.X, a.Y), _ => (a.Y, a.X, a.Z) };
        float r = MathF.Abs(radius) * MathF.Max(c1, c2);
        float h = MathF.Max(MathF.Abs(height) * along, 2f * r);
        return (r, h);
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        if (!(r > 0f) || !float.IsFinite(r + h)) return null;
        // Jitter2's capsule length is the segment between the two cap centres.
        float length = h - 2f * r;
        return length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
    }

    internal override PhysicsDebugShape DebugShape(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return new() { Kind = PhysicsDebugShapeKind.Capsule, Radius = r, Height = h };
    }
}
