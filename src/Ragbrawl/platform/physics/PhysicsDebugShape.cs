using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>One collider as the debug view draws it: a shape in a world frame (no scale; sizes are already scaled).</summary>
public struct PhysicsDebugShape
{
    public PhysicsDebugShapeKind Kind;
    /// <summary>World position of the shape's centre.</summary>
    public Vector3 Position;
    /// <summary>World rotation of the shape; a capsule runs along its local Y.</summary>
    public Quaternion Rotation;
    /// <summary>Box: full edge lengths.</summary>
    public Vector3 Size;
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;
    /// <summary>Capsule: full height, cap to cap.</summary>
    public float Height;
    /// <summary>Hull: the points in the collider's local frame, multiplied by <see cref="Scale"/>.</summary>
    public Vector3[]? Vertices;
    public Vector3 Scale;
    public bool IsTrigger;
    /// <summary>No body (static), a kinematic body, or a sleeping body.</summary>
    public bool IsStatic, IsKinematic, IsSleeping;
    public int Layer;
    public Collider Collider;
}
