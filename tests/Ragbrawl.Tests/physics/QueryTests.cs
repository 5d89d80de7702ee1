/*
 * Checks what the physics world answers when asked: ray casts, the yes-or-no ray test and the
 * debug listings. Scene builds a small fixed world for the single casts and the listings. The long
 * comparison builds its own world, changes it step by step and puts the same rays to Raycast and
 * RayHitsAny, with Raycast as the reference.
 */
using System.Numerics;
using Ragbrawl.Platform;
using static Ragbrawl.Tests.Physics.PhysicsScene;

namespace Ragbrawl.Tests.Physics;

public class QueryTests
{
    private static Engine Scene() => Build(s =>
    {
        // Layer 2 belongs to the floor alone here, so a mask of 1 << 2 skips the zone hanging
        // above it.
        Floor(s, layer: 2);
        var zone = s.Create("zone");
        zone.Transform.Position = new Vector3(0, 2, 0);
        // A unit cube centred at y = 2, so a ray from above enters it at 2.5.
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = Vector3.One; });
        var arm = s.Create("arm");
        arm.Transform.Position = new Vector3(3, 2, 0);
        arm.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.1f; c.Height = 0.6f; c.Center = new Vector3(0.3f, 0, 0); });
        arm.AddComponent<Rigidbody>(r => r.UseGravity = false);
        arm.AddComponent<ConfigurableJoint>(j => j.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
    });

    /// <summary>
    /// The mask ~0 has every layer's bit set, and 1 &lt;&lt; 5 matches no collider in the scene, so
    /// nothing is found.
    /// </summary>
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
        // The hit is read only after a true result; on a miss there is no collider to name.
        string? name = hitSomething ? hit.Collider.Name : null;
        Assert.Equal(expected, name);
        if (hitSomething) Assert.Equal(y, hit.Point.Y, 3);
    }

    /// <summary>
    /// The list-based ground test must answer as the tree's ray cast does, whatever joins, leaves, moves or changes
    /// layer: a ground of two static blocks, a trigger on the ground layer (looked through), a crate falling onto it, a
    /// box on another layer that moves onto the ground layer, one that is switched off, one that joins late, and a
    /// world handed on by a reload.
    /// </summary>
    [Fact]
    public void RayHitsAny_AnswersAsRaycast_AsShapesJoinLeaveMoveAndChangeLayer()
    {
        Rigidbody? crate = null, relayered = null, switchedOff = null;
        var engine = Build(s =>
        {
            Floor(s, size: 6f);
            var block = s.Create("block");
            block.Transform.Position = new Vector3(4f, 0.5f, 0f);
            block.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 3f, 2f));
            var zone = s.Create("zone");
            zone.Transform.Position = new Vector3(-2f, 1f, 0f);
            zone.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.5f; });
            crate = Box(s, "crate", new Vector3(1f, 3f, 1f), new Vector3(1f, 0.6f, 1f));
            relayered = Box(s, "relayered", new Vector3(-4.5f, 2f, 2f), Vector3.One);
            relayered.GameObject.Layer = 3;
            switchedOff = Box(s, "off", new Vector3(-4.5f, 2f, -2f), Vector3.One);
        });
        // Each layer alone, then both, so a box that changes layer must leave one answer and join
        // another.
        var masks = new[] { 1 << 0, 1 << 3, (1 << 0) | (1 << 3) };
        var directions = new[] { -Vector3.UnitY, Vector3.Normalize(new Vector3(1f, -2f, 0.5f)), Vector3.UnitX };
        int asked = 0, hits = 0;
        void Compare()
        {
            // Fetched on every call because the reload at step 50 may put another world in place;
            // one kept from the start could be out of date.
            var world = engine.Scene.Physics;
            // A grid of 29 by 15 starting points, three directions and three masks: 3915 rays a
            // call. Halves are exact in binary, so both loops include their last value.
            for (float x = -7f; x <= 7f; x += 0.5f)
                for (float z = -3.5f; z <= 3.5f; z += 0.5f)
                    foreach (var dir in directions)
                        foreach (int mask in masks)
                        {
                            // From 1.2 a straight drop of 1.3 ends 0.1 below the floor's surface,
                            // while the slanted ray ends about 0.07 above it. One direction finds
                            // the floor and the other only what stands on it.
                            var from = new Vector3(x, 1.2f, z);
                            bool expected = world.Raycast(from, dir, out _, 1.3f, mask);
                            Assert.True(expected == world.RayHitsAny(from, dir, 1.3f, mask), $"{from} {dir} mask {mask}");
                            asked++;
                            if (expected) hits++;
                        }
        }
        for (int step = 0; step < 60; step++)
        {
            if (step == 10) relayered!.GameObject.Layer = 0;
            if (step == 20) switchedOff!.GetComponent<BoxCollider>()!.Enabled = false;
            if (step == 30) Box(engine.Scene, "late", new Vector3(2.5f, 1.5f, -2f), Vector3.One);
            if (step == 40) engine.Scene.Destroy(crate!.GameObject);
            if (step == 50) engine.ReloadScene();
            // Asked after the change and before the step, so both queries must agree at once, not
            // only when the next step has brought the world up to date.
            Compare();
            engine.Steps(1);
        }
        // Guards against an empty comparison: at least a tenth of the rays must hit and a tenth
        // must miss, or two methods that always gave one answer would agree.
        Assert.InRange(hits, asked / 10, asked - asked / 10);
    }

    [Fact]
    public void DebugData_DescribesEveryColliderAndJoint_InTheWorld()
    {
        var engine = Scene();
        engine.Steps(1);
        var shapes = new List<PhysicsDebugShape>();
        engine.Scene.Physics.CollectDebugShapes(shapes);
        // The floor, the trigger zone and the arm's capsule: triggers are listed too.
        Assert.Equal(3, shapes.Count);
        var capsule = shapes.Single(s => s.Kind == PhysicsDebugShapeKind.Capsule);
        Assert.Equal(0.6f, capsule.Height, 4);
        // The arm's origin at 3 plus the collider's centre at 0.3.
        Assert.Equal(3.3f, capsule.Position.X, 2);
        // Along X: the capsule's own Y axis lies along world X.
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitY, capsule.Rotation).X), 3);
        // The zone is the one box that is a trigger, and it is static because it has no rigidbody.
        Assert.True(shapes.Single(s => s.Kind == PhysicsDebugShapeKind.Box && s.IsTrigger).IsStatic);

        var joints = new List<PhysicsDebugJoint>();
        engine.Scene.Physics.CollectDebugJoints(joints);
        var joint = Assert.Single(joints);
        // The joint sits at the arm's origin, not at the capsule's centre.
        Assert.Equal(new Vector3(3, 2, 0), joint.Anchor);
        // The target of 0.5 rad is about 28.6° from no rotation.
        Assert.Equal(0.5f * 180f / MathF.PI, Mathx.Angle(joint.TargetFrame, Quaternion.Identity), 1);
    }
}
