using System.Numerics;
using Ragbrawl.Platform;
using static Ragbrawl.Tests.Physics.PhysicsScene;

namespace Ragbrawl.Tests.Physics;

public class QueryTests
{
    private static Engine Scene() => Build(s =>
    {
        Floor(s, layer: 2);
        var zone = s.Create("zone");
        zone.Transform.Position = new Vector3(0, 2, 0);
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = Vector3.One; });
        var arm = s.Create("arm");
        arm.Transform.Position = new Vector3(3, 2, 0);
        arm.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.1f; c.Height = 0.6f; c.Center = new Vector3(0.3f, 0, 0); });
        arm.AddComponent<Rigidbody>(r => r.UseGravity = false);
        arm.AddComponent<ConfigurableJoint>(j => j.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
    });

    [Theory]
    // without triggers the zone is looked through, down to the floor
    [InlineData(~0, false, "floor", 0f)]
    [InlineData(~0, true, "zone", 2.5f)]
    [InlineData(1 << 2, true, "floor", 0f)]
    [InlineData(1 << 5, true, null, 0f)]
    public void Raycast_FindsTheNearestCollider_ByLayerMask_TriggersOnlyWhenAsked(int mask, bool triggers, string? expected, float y)
    {
        var engine = Scene();
        bool hitSomething = engine.Scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20f, mask, triggers);
        string? name = hitSomething ? hit.Collider.Name : null;
        Assert.Equal(expected, name);
        if (hitSomething) Assert.Equal(y, hit.Point.Y, 3);
    }

    [Fact]
    public void DebugData_DescribesEveryColliderAndJoint_InTheWorld()
    {
        var engine = Scene();
        engine.Steps(1);
        var shapes = new List<PhysicsDebugShape>();
        engine.Scene.Physics.CollectDebugShapes(shapes);
        Assert.Equal(3, shapes.Count);
        var capsule = shapes.Single(s => s.Kind == PhysicsDebugShapeKind.Capsule);
        Assert.Equal(0.6f, capsule.Height, 4);
        Assert.Equal(3.3f, capsule.Position.X, 2);
        // Along X: the capsule's own Y axis lies along world X.
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitY, capsule.Rotation).X), 3);
        Assert.True(shapes.Single(s => s.Kind == PhysicsDebugShapeKind.Box && s.IsTrigger).IsStatic);

        var joints = new List<PhysicsDebugJoint>();
        engine.Scene.Physics.CollectDebugJoints(joints);
        var joint = Assert.Single(joints);
        Assert.Equal(new Vector3(3, 2, 0), joint.Anchor);
        Assert.Equal(0.5f * 180f / MathF.PI, Mathx.Angle(joint.TargetFrame, Quaternion.Identity), 1);
    }
}
