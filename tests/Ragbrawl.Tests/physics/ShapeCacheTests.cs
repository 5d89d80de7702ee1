using System.Numerics;
using Jitter2.Collision.Shapes;
using Ragbrawl.Platform;
using static Ragbrawl.Tests.Physics.PhysicsScene;

namespace Ragbrawl.Tests.Physics;

public class ShapeCacheTests
{
    // Points of a box no other test uses, so the shapes compared here are this test's own whatever runs beside it.
    private static Vector3[] Hull(float half) =>
    [
        new(-half, -0.31f, -0.29f), new(half, -0.31f, -0.29f), new(-half, 0.31f, -0.29f), new(half, 0.31f, -0.29f),
        new(-half, -0.31f, 0.29f), new(half, -0.31f, 0.29f), new(-half, 0.31f, 0.29f), new(half, 0.31f, 0.29f),
    ];

    /// <summary>A scene with one hull on a body at <paramref name="scale"/>, stepped once; its Jitter2 shape.</summary>
    private static Jitter2.Dynamics.RigidBody Body(Rigidbody rb) => rb.Scene.Diagnostics.PhysicsBodyOf(rb)!;

    private static RigidBodyShape BuiltShape(Vector3[] points, float scale, out Rigidbody body)
    {
        MeshCollider? hull = null;
        Rigidbody? rb = null;
        var engine = Build(s =>
        {
            var go = s.Create("hull", null, new Vector3(0, 2, 0));
            go.Transform.LocalScale = new Vector3(scale);
            hull = go.AddComponent<MeshCollider>(m => m.Vertices = points);
            rb = go.AddComponent<Rigidbody>(r => r.UseGravity = false);
        });
        engine.Steps(1);
        body = rb!;
        return engine.Scene.Diagnostics.ShapeOf(hull!)!;
    }

    [Fact]
    public void AHullBuiltAgain_TakesTheShapeAndMassOfItsFirstBuild()
    {
        // A scene built again (a reload) from fresh arrays of the same points.
        var first = BuiltShape(Hull(0.37f), 1.5f, out var a);
        var again = BuiltShape(Hull(0.37f), 1.5f, out var b);
        Assert.Same(first, again);
        Assert.Equal(Body(a).Data.InverseInertiaWorld, Body(b).Data.InverseInertiaWorld);
        Assert.Equal(Body(a).Data.Position, Body(b).Data.Position);
    }

    [Theory]
    // another scale, other points: another shape, with the mass of its own geometry
    [InlineData(0.37f, 2.5f)]
    [InlineData(0.41f, 1.5f)]
    public void AnotherScaleOrOtherPoints_GetsItsOwnShape(float half, float scale)
    {
        var first = BuiltShape(Hull(0.37f), 1.5f, out var a);
        var other = BuiltShape(Hull(half), scale, out var b);
        Assert.NotSame(first, other);
        first.CalculateMassInertia(out _, out _, out float m1);
        other.CalculateMassInertia(out _, out _, out float m2);
        // Jitter2's unit-density mass is the volume: it follows the scaled geometry.
        float expected = m1 * (half / 0.37f) * MathF.Pow(scale / 1.5f, 3);
        Assert.Equal(expected, m2, expected * 1e-3f);
        Assert.NotEqual(Body(a).Data.InverseInertiaWorld, Body(b).Data.InverseInertiaWorld);
    }

    [Fact]
    public void PointsChangedInPlace_AfterABuild_DoNotChangeTheStoredShape()
    {
        // The cache keeps its own copy of the points it was asked with.
        var points = Hull(0.43f);
        var first = BuiltShape(points, 1f, out _);
        for (int i = 0; i < points.Length; i++) points[i] *= 2f;
        Assert.NotSame(first, BuiltShape(points, 1f, out _));
        Assert.Same(first, BuiltShape(Hull(0.43f), 1f, out _));
    }
}
