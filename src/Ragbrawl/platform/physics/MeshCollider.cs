using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

/// <summary>A convex hull of the given vertices, in local space.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();

    /// <summary>The hull's points in local units; assigning a new array rebuilds the shape at the next step.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? Array.Empty<Vector3>(); Rebuild(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (vertices.Length < 4) return null;
        var points = new JVector[vertices.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i] * scale;
            if (!float.IsFinite(p.X + p.Y + p.Z)) return null;
            points[i] = p.ToJitter();
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var extent = max - min;
        // A flat or empty cloud has no volume and no mass: it cannot be simulated.
        if (extent.X < 1e-4f || extent.Y < 1e-4f || extent.Z < 1e-4f) return null;
        var shape = new PointCloudShape(points);
        // Keep the points where the game put them: any centring of the cloud's own is undone. Setting the shift works
        // out the cloud's mass again (the most costly part of making it), so only when there is something to undo.
        if (shape.Shift != JVector.Zero) shape.Shift = JVector.Zero;
        return shape;
    }

    internal override PhysicsDebugShape DebugShape(Vector3 scale) =>
        new() { Kind = PhysicsDebugShapeKind.Hull, Vertices = vertices, Scale = scale };
}
