/*
 * Checks that colliders take part in the physics with the right shape at the right place: at rest,
 * while switched off and on, after a change of size, and when their objects are moved. Each test
 * builds a small scene with Build, keeps references to the parts it needs, advances the engine by
 * fixed steps and then reads positions or bounds. Fifty steps make one second, as the body moving
 * at 1 m/s shows. Where a ball rests tells how high the surface under it is.
 */
using System.Numerics;
using Ragbrawl.Platform;
using static Ragbrawl.Tests.Physics.PhysicsScene;

namespace Ragbrawl.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The eight corners of a cube with 1 m sides centred on the origin, so the hull rests at the
    /// same height as the box.
    /// </summary>
    private static readonly Vector3[] Cube =
    {
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    };

    [Theory]
    // each shape, 1 m tall, comes to rest with its centre half a metre above the floor
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 0.5f)]
    [InlineData("hull", 0.5f)]
    // a capsule lying along Z rests on its side: its radius above the floor
    [InlineData("capsuleZ", 0.25f)]
    public void EachShape_RestsOnTheFloorAtItsSize(string kind, float restY)
    {
        Rigidbody? rb = null;
        var engine = Build(s =>
        {
            Floor(s);
            var go = s.Create(kind, null, new Vector3(0, 2, 0));
            switch (kind)
            {
                case "box": go.AddComponent<BoxCollider>(); break;
                case "sphere": go.AddComponent<SphereCollider>(); break;
                case "capsule": go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 1f; }); break;
                // Direction 2 lays the capsule along Z, so its radius of 0.25 decides the height
                // and not its length.
                case "capsuleZ": go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 1f; c.Direction = 2; }); break;
                case "hull": go.AddComponent<MeshCollider>(m => m.Vertices = Cube); break;
            }
            // An upright capsule could topple and come to rest on its side at 0.25; with its
            // rotation frozen it stays on its end at 0.5.
            rb = go.AddComponent<Rigidbody>(r => r.Constraints = kind == "capsule" ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None);
        });
        // Three seconds are enough to fall from 2 m and settle; the height is compared to one
        // decimal, as contacts are not exact.
        engine.Steps(150);
        Assert.Equal(restY, rb!.Position.Y, 1);
    }

    [Fact]
    public void AFlatHull_OrAZeroBox_StaysOutOfTheWorld_UntilMadeSolid()
    {
        BoxCollider? box = null;
        MeshCollider? hull = null;
        var engine = Build(s =>
        {
            // A box with no height and a hull whose points all have Y = 0 enclose no volume, so
            // neither can be a solid shape.
            box = s.Create("box").AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 0, 1));
            hull = s.Create("flat").AddComponent<MeshCollider>(m => m.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One with { Y = 0 } });
        });
        engine.Steps(1);
        Assert.False(box!.IsInWorld);
        Assert.False(hull!.IsInWorld);
        // Giving the box a height is enough: it joins at the next step without being switched off
        // and on.
        box.Size = Vector3.One;
        engine.Steps(1);
        Assert.True(box.IsInWorld);
    }

    [Theory]
    [InlineData(false)]  // a static floor
    [InlineData(true)]   // a part of a body
    public void ACollider_SwitchedOffAndOn_HoldsAgain_AndASizeChangedWhileOffCounts(bool onBody)
    {
        // Colliders keep their shapes while off, to come back without garbage; a change of size must not bring back the old one.
        Rigidbody? ball = null;
        BoxCollider? box = null;
        var engine = Build(s =>
        {
            var holder = s.Create("holder", null, new Vector3(0, -0.5f, 0));
            // With a kinematic body on the holder the slab is a part of that body, without one it
            // is static. Kinematic and free of gravity, the holder stays in place under the ball.
            if (onBody) holder.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            var slab = s.Create("slab", holder.Transform, Vector3.Zero);
            box = slab.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 4));
            ball = Ball(s, "ball", new Vector3(0, 0.5f, 0));
        });
        // While the slab is off, the ball sinks a little for two steps, and the next 30 have to
        // bring it back up. The slab's top is at -0.5 + 0.5 = 0, so the ball's centre rests at
        // 0.5.
        for (int round = 0; round < 3; round++)
        {
            box!.Enabled = false;
            engine.Steps(2);
            box.Enabled = true;
            engine.Steps(30);
            Assert.Equal(0.5f, ball!.Position.Y, 1);
        }
        box!.Enabled = false;
        // The size changes while the box is off, with no step in between. A height of 3 puts the
        // top at -0.5 + 1.5 = 1, so the ball must be lifted to 1.5; resting at 0.5 would mean that
        // the old shape came back.
        box.Size = new Vector3(4, 3, 4);
        box.Enabled = true;
        engine.Steps(60);
        Assert.Equal(1.5f, ball!.Position.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderSwitchedOffAtLoad_JoinsLaterWithTheShapeBuiltAtLoad(bool onBody)
    {
        // A weapon carried switched off until it is picked up must not build its shape mid-match.
        Rigidbody? ball = null;
        GameObject? slab = null;
        var engine = Build(s =>
        {
            var holder = s.Create("holder", null, new Vector3(0, -0.5f, 0));
            if (onBody) holder.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            slab = s.Create("slab", holder.Transform, Vector3.Zero);
            slab.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 4));
            // Switched off while the scene is still being built, so the slab has never been active
            // in a step.
            slab.SetActive(false);
            ball = Ball(s, "ball", new Vector3(0, 0.5f, 0));
            // Without gravity the ball waits in place during the step in which there is no slab to
            // hold it.
            ball.UseGravity = false;
        });
        engine.Steps(1);
        // Counted after the first step, when everything built at load is in; switching the slab on
        // later must not raise the number.
        int shapes = engine.Scene.Diagnostics.ShapesBuilt;
        slab!.SetActive(true);
        ball!.UseGravity = true;
        engine.Steps(30);
        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.Equal(shapes, engine.Scene.Diagnostics.ShapesBuilt);
    }

    [Fact]
    public void AStaticCollider_FollowsItsTransform()
    {
        Rigidbody? ball = null;
        GameObject? platform = null;
        var engine = Build(s =>
        {
            platform = s.Create("platform", null, new Vector3(0, -0.5f, 0));
            platform.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 4));
            ball = Ball(s, "ball", new Vector3(0, 0.5f, 0));
        });
        engine.Steps(30);
        Assert.Equal(0.5f, ball!.Position.Y, 1);
        // The platform is moved away under the ball: it falls.
        platform!.Transform.Position = new Vector3(10, -0.5f, 0);
        engine.Steps(30);
        Assert.True(ball.Position.Y < -0.5f);
    }

    [Fact]
    public void NestedBodies_WriteBackParentsFirst_SoAChildKeepsItsOwnPose()
    {
        Rigidbody? parent = null, child = null;
        var engine = Build(s =>
        {
            parent = Ball(s, "parent", new Vector3(0, 5, 0));
            parent.UseGravity = false;
            // At 1 m/s for 50 steps of a fiftieth of a second the parent moves 1 m.
            parent.Velocity = new Vector3(1, 0, 0);
            child = Ball(s, "child", new Vector3(0, 8, 0), parent: parent.Transform);
            child.UseGravity = false;
        });
        // Writing a parent's pose carries its children along in the hierarchy, so a child's own
        // pose has to be written after it; the other way round the child would end up shifted by
        // the parent's 1 m.
        engine.Steps(50);
        // The parent moved 1 m; the child, a body of its own at rest, did not move with it.
        Assert.Equal(1f, parent!.Position.X, 2);
        Assert.Equal(0f, child!.Position.X, 3);
        Assert.Equal(8f, child.Position.Y, 3);
    }

    [Theory]
    // What the game may write between a collider two levels below its body and the body, while it turns the body
    // every step (as an AI fighter's hips): the shape must sit where the collider's object is after each step.
    [InlineData("mid moved")]
    [InlineData("sensor turned")]
    [InlineData("mid scaled")]
    [InlineData("sensor put straight under the body")]
    [InlineData("rig scaled")]
    public void AColliderBelowItsBody_FollowsEveryLocalWriteOnTheWay_WhileTheBodyTurns(string write)
    {
        Transform? rig = null, body = null, mid = null, sensor = null;
        var engine = Build(s =>
        {
            rig = s.Create("rig").Transform;
            body = s.Create("hips", rig, new Vector3(1, 2, 3)).Transform;
            mid = s.Create("mid", body, new Vector3(0.4f, 0, 0)).Transform;
            sensor = s.Create("sensor", mid, new Vector3(0, 0.3f, 0)).Transform;
            // The centre lies off the object's origin, so that turning the sensor alone moves the
            // shape: a quarter turn about Y takes the offset from Z to X. A centred sphere would
            // not show it.
            sensor.GameObject.AddComponent<SphereCollider>(c => { c.Radius = 0.2f; c.Center = new Vector3(0, 0, 0.25f); c.IsTrigger = true; });
            body.GameObject.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
            body.GameObject.AddComponent<Rigidbody>(r => r.UseGravity = false);
        });
        var collider = sensor!.GameObject.GetComponent<SphereCollider>()!;
        for (int step = 0; step < 12; step++)
        {
            // A turn of 0.15 radians before each step, so the body's pose is new every time.
            // Normalizing keeps rounding errors from building up in the quaternion.
            body!.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.15f) * body.Rotation);
            // Steps 0 to 5 check the untouched chain, step 6 the write itself, and the rest that
            // its effect lasts as the body turns on.
            if (step == 6)
            {
                switch (write)
                {
                    case "mid moved": mid!.LocalPosition += new Vector3(0.5f, 0, 0); break;
                    case "sensor turned": sensor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
                    case "mid scaled": mid!.LocalScale = new Vector3(2, 2, 2); break;
                    // The local pose is kept, so the sensor loses the 0.4 m that mid added and
                    // jumps to a new place in the world.
                    case "sensor put straight under the body": sensor.SetParent(body, worldPositionStays: false); break;
                    // The one write made above the body: it scales the body and everything below
                    // it.
                    case "rig scaled": rig!.LocalScale = new Vector3(1.5f, 1.5f, 1.5f); break;
                }
            }
            engine.Steps(1);
            var (min, max) = collider.Bounds;
            // The middle of a sphere's bounds is its centre whatever its rotation or size, so it
            // can be compared with the centre carried through the sensor's transform, to within a
            // millimetre.
            var expected = sensor.TransformPoint(collider.Center);
            Assert.True(Vector3.Distance((min + max) * 0.5f, expected) < 1e-3f, $"{write}, step {step}: the shape is at {(min + max) * 0.5f}, its object puts it at {expected}");
        }
    }
}
