/*
 * Checks the rigidbody's contract with its callers: forces and explosions, writes to transform and
 * velocity, gravity, drag, constraints, kinematic mode, compound bodies, and bodies that leave and
 * return. Most tests capture a body while the scene is built, act on it between steps and compare
 * position or velocity with a value worked out by hand. Forces show only after the next step, so
 * the order of writing, stepping and reading is part of what is tested.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// A constant so that the attribute arguments below can use it; those must be known at compile
    /// time.
    /// </summary>
    private const float Dt = GameTime.FixedStep;

    [Theory]
    // force 10 N on 2 kg: F/m × step, F/m at once, F whatever the mass, F × step whatever the mass
    [InlineData(ForceMode.Force, 10f * Dt / 2f)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    [InlineData(ForceMode.Acceleration, 10f * Dt)]
    public void AddForce_ChangesVelocityAfterTheNextStep_ByMode(ForceMode mode, float expected)
    {
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s =>
        {
            rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 5, 0), mass: 2f);
            rb.UseGravity = false;
        });
        engine.Steps(1);
        rb!.AddForce(new Vector3(10, 0, 0), mode);
        // The force is only queued: velocity stays as it was until a step has run.
        Assert.Equal(0f, rb.Velocity.X);
        engine.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // A second step without a new force: the velocity must not grow, so a queued force counts
        // once and in one step.
        engine.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_AlsoTurnsTheBody()
    {
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s =>
        {
            rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 5, 0), mass: 2f);
            rb.UseGravity = false;
            // Drag would take something off the spin within the step and miss the exact -10.
            rb.AngularDrag = 0f;
        });
        engine.Steps(1);
        rb!.AddForceAtPosition(new Vector3(0, 0, 4), new Vector3(0.5f, 5, 0), ForceMode.Impulse);
        engine.Steps(1);
        // Off-centre or not, the whole impulse goes into the linear motion: 4 / 2 kg.
        Assert.Equal(2f, rb.Velocity.Z, 4);
        // Solid ball: I = 2/5 m r² = 0.2; torque r × J = (0.5,0,0) × (0,0,4) = (0,-2,0).
        Assert.Equal(-10f, rb.AngularVelocity.Y, 2);
    }

    [Theory]
    // distance 3 of radius 10, no upwards modifier: 100 × 0.7 along +X
    [InlineData(3f, 0f, 10f, 70f, 0f)]
    // upwards modifier 4 lowers the centre: direction (3, 4)/5, magnitude still from the real distance
    [InlineData(3f, 4f, 10f, 70f * 0.6f, 70f * 0.8f)]
    // beyond the radius: nothing
    [InlineData(12f, 0f, 10f, 0f, 0f)]
    public void AddExplosionForce_FallsOffWithDistance_AndLiftsWithTheUpwardsModifier(float distance, float upwards, float radius, float vx, float vy)
    {
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s =>
        {
            // At the same height as the explosion, so without the modifier the push is purely
            // horizontal. Distance counts to the ball's centre: 3 of 10 leaves 0.7, where its
            // surface at 2.5 would leave 0.75.
            rb = PhysicsScene.Ball(s, "ball", new Vector3(distance, 10, 0), mass: 1f);
            rb.UseGravity = false;
        });
        engine.Steps(1);
        rb!.AddExplosionForce(100f, new Vector3(0, 10, 0), radius, upwards, ForceMode.VelocityChange);
        engine.Steps(1);
        Assert.Equal(vx, rb.Velocity.X, 3);
        Assert.Equal(vy, rb.Velocity.Y, 3);
    }

    [Fact]
    public void AddExplosionForce_FromItsOwnPosition_ThrowsUpwards_InForceMode()
    {
        // A torn-off part's throw: strength 3000 at its own position, radius 100, upwards 0.4, force mode: 60 / m.
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s =>
        {
            rb = PhysicsScene.Ball(s, "limb", new Vector3(0, 10, 0), mass: 8f);
            rb.UseGravity = false;
        });
        // At distance zero there is no direction away from the centre. The upwards modifier lowers
        // the centre by 0.4 and so supplies one, straight up, with no fall-off. The call comes
        // before any step, so the force must wait for the first.
        rb!.AddExplosionForce(3000f, rb.Position, 100f, 0.4f);
        engine.Steps(1);
        // With a step of 0.02 this is 3000 × 0.02 / 8 = 7.5.
        Assert.Equal(3000f * Dt / 8f, rb.Velocity.Y, 3);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    [Fact]
    public void WritingTheTransform_MovesTheBody_AndVelocityWritesTakeEffect()
    {
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s =>
        {
            rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 5, 0));
            rb.UseGravity = false;
        });
        engine.Steps(2);
        // Both writes fall between the same two steps. The body must first take the new place and
        // then move on from it by one step of the new velocity, which gives 3.02; a lost move
        // would leave it near 0.
        rb!.Transform.Position = new Vector3(3, 7, 1);
        rb.Velocity = new Vector3(1, 0, 0);
        engine.Steps(1);
        Assert.Equal(3f + Dt, rb.Position.X, 3);
        Assert.Equal(7f, rb.Position.Y, 3);
        Assert.Equal(1f, rb.Position.Z, 3);
    }

    [Fact]
    public void Gravity_AndUseGravity_AndDrag()
    {
        Rigidbody? falling = null, floating = null, dragged = null;
        var engine = PhysicsScene.Build(s =>
        {
            falling = PhysicsScene.Ball(s, "falling", new Vector3(0, 50, 0));
            floating = PhysicsScene.Ball(s, "floating", new Vector3(5, 50, 0));
            floating.UseGravity = false;
            dragged = PhysicsScene.Ball(s, "dragged", new Vector3(10, 50, 0));
            dragged.UseGravity = false;
            dragged.Drag = 5f;
            dragged.Velocity = new Vector3(10, 0, 0);
        });
        // One second of simulated time, so a falling body gains about 9.81 m/s.
        engine.Steps(50);
        // Jitter2 integrates gravity into the velocity one step late: 49 or 50 steps' worth after 50.
        Assert.InRange(falling!.Velocity.Y, -9.82f, -9.6f);
        Assert.Equal(50f, floating!.Position.Y, 4);
        // 50 steps of v / (1 + 5 × 0.02)
        Assert.Equal(10f * MathF.Pow(1f / 1.1f, 50), dragged!.Velocity.X, 2);
    }

    /// <summary>
    /// The ball moves along X and falls along Y at once, so each row shows that a frozen axis holds
    /// while the other goes on.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, true, false)]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true)]
    [InlineData(RigidbodyConstraints.FreezePosition, true, true)]
    [InlineData(RigidbodyConstraints.None, false, false)]
    public void FreezePosition_HoldsWorldAxes(RigidbodyConstraints freeze, bool xHeld, bool yHeld)
    {
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s =>
        {
            rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 10, 0));
            rb.Constraints = freeze;
            rb.Velocity = new Vector3(2, 0, 0);
        });
        // Half a second: unfrozen, the ball goes about 1 m sideways and falls more than 1 m, far
        // beyond the 0.001 that counts as held.
        engine.Steps(25);
        Assert.Equal(xHeld, MathF.Abs(rb!.Position.X) < 1e-3f);
        Assert.Equal(yHeld, MathF.Abs(rb.Position.Y - 10f) < 1e-3f);
    }

    [Fact]
    public void FreezeRotationXZ_KeepsAHipsCapsuleUpright_WhileItTurnsAboutY()
    {
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s =>
        {
            PhysicsScene.Floor(s);
            var hips = s.Create("hips");
            hips.Transform.Position = new Vector3(0, 1f, 0);
            hips.AddComponent<CapsuleCollider>(c => { c.Radius = 0.18f; c.Height = 0.8f; });
            rb = hips.AddComponent<Rigidbody>(r => { r.Mass = 12f; r.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ; });
        });
        // The hips are still in the air when they are pushed; they reach the floor during the 30
        // steps that follow, so landing must not tilt them either.
        engine.Steps(5);
        // A push off-centre would topple it; frozen, it only spins about Y.
        rb!.AddForceAtPosition(new Vector3(0, 0, 50), rb.Position + new Vector3(0.18f, 0.3f, 0), ForceMode.Impulse);
        engine.Steps(30);
        // The lever (0.18, 0.3, 0) and the push (0, 0, 50) give a torque of (15, -9, 0). The X
        // part would topple the capsule and must be held back, the Y part must get through. An up
        // of 0.9999 allows a tilt of about 0.8°.
        var up = Vector3.Transform(Vector3.UnitY, rb.Rotation);
        Assert.True(up.Y > 0.9999f, $"up {up}");
        Assert.NotEqual(0f, rb.Transform.EulerAngles.Y);
    }

    [Theory]
    [InlineData(false)]  // destroyed while switched off
    [InlineData(true)]   // its component removed while switched off
    public void ABodySwitchedOffAndOn_KeepsItsJitterBody_AndItsMotion_AndLetsItGoWhenItGoes(bool remove)
    {
        Rigidbody? ball = null;
        var engine = PhysicsScene.Build(s =>
        {
            PhysicsScene.Floor(s);
            ball = PhysicsScene.Ball(s, "ball", new Vector3(0, 3, 0));
            ball.UseGravity = false;
            ball.Velocity = new Vector3(1, 0, 0);
        });
        engine.Steps(5);
        var diagnostics = engine.Scene.Diagnostics;
        // Counted with the ball in the world. It must stay the same through every switch and drop
        // by one only when the ball is gone for good.
        int count = diagnostics.PhysicsBodies;
        var own = diagnostics.PhysicsBodyOf(ball!);
        // Three rounds, so a body left behind at each switch would show as a growing count.
        for (int round = 0; round < 3; round++)
        {
            ball!.GameObject.SetActive(false);
            engine.Steps(3);
            ball.GameObject.SetActive(true);
            engine.Steps(1);
            // The same physics body, not an equal new one, which is how the motion survives the
            // pause.
            Assert.Same(own, diagnostics.PhysicsBodyOf(ball));
            Assert.Equal(count, diagnostics.PhysicsBodies);
            Assert.Equal(1f, ball.Velocity.X, 3);
        }
        // Its shape came back with it: it lands on the floor.
        ball!.UseGravity = true;
        // Two seconds, enough to fall from 3 to the floor and settle. The ball drifts about 2 m
        // sideways meanwhile and stays on the 20 m floor.
        engine.Steps(100);
        Assert.Equal(0.5f, ball.Position.Y, 1);
        // Switched off first, because the body is kept while its object is inactive. Destroying or
        // removing it in that state must still let it go.
        ball.GameObject.SetActive(false);
        engine.Steps(1);
        if (remove) ball.GameObject.RemoveComponent(ball);
        else engine.Scene.Destroy(ball.GameObject);
        engine.Steps(1);
        Assert.Equal(count - 1, diagnostics.PhysicsBodies);
    }

    [Fact]
    public void Kinematic_FollowsItsTransform_KeepsItsVelocityForLater_AndWakes()
    {
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s =>
        {
            rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 10, 0));
            rb.UseGravity = false;
            rb.Velocity = new Vector3(1, 0, 0);
        });
        engine.Steps(10);
        rb!.IsKinematic = true;
        engine.Steps(10);
        float x = rb.Position.X;
        // Ten steps at 1 m/s from before the switch and none after it: a kinematic body does not
        // drift on its old velocity.
        Assert.Equal(10 * Dt, x, 3);
        // A kinematic body goes where its transform is written. Only Y changes here, so X shows
        // that nothing else moved it.
        rb.Transform.Position = new Vector3(x, 12, 0);
        engine.Steps(1);
        Assert.Equal(12f, rb.Position.Y, 3);
        // Switching back gives it the velocity it had, not zero.
        rb.IsKinematic = false;
        engine.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.False(rb.IsSleeping);
    }

    [Theory]
    [InlineData(2f, 1.5f, 2.5f)]     // a slow kinematic pushes at its own speed
    [InlineData(20f, 3f, 10.5f)]     // a fast one no faster than the push limit
    public void AKinematicMovedByItsTransform_PushesWhatItMeets_AtMostAtThePushLimit(float speed, float least, float most)
    {
        Rigidbody? paddle = null, ball = null;
        var engine = PhysicsScene.Build(s =>
        {
            paddle = PhysicsScene.Box(s, "paddle", new Vector3(-2, 10, 0), new Vector3(0.5f, 0.5f, 0.5f));
            paddle.IsKinematic = true;
            ball = PhysicsScene.Ball(s, "ball", new Vector3(0, 10, 0), radius: 0.25f);
            ball.UseGravity = false;
        });
        float fastest = 0f;
        // The paddle's face starts 1.5 m from the ball. At 2 m/s it covers 0.04 m a step and meets
        // the ball at about step 38, so a loop much shorter than 40 would miss the slow case.
        for (int i = 0; i < 40; i++)
        {
            paddle!.Transform.Position += new Vector3(speed * Dt, 0, 0);
            engine.Steps(1);
            // It still ends every step where the game put it.
            Assert.Equal(paddle.Transform.Position.X, engine.Scene.Diagnostics.PhysicsBodyOf(paddle)!.Position.X, 3);
            // The peak is kept, not the last value, since the ball may slow down after the push.
            fastest = MathF.Max(fastest, ball!.Velocity.Length());
        }
        Assert.InRange(fastest, least, most);
    }

    [Fact]
    public void KinematicToggledTwiceInOneFrame_ChangesNothing()
    {
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s => rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 10, 0)));
        engine.Steps(10);
        var v = rb!.Velocity;
        // No step runs between the two writes, so the body must neither stop nor lose its
        // velocity.
        rb.IsKinematic = true;
        rb.IsKinematic = false;
        engine.Steps(1);
        // The only difference is one ordinary step of gravity, about 0.196 m/s.
        Assert.Equal(v.Y - 9.81f * Dt, rb.Velocity.Y, 3);
    }

    [Fact]
    public void TriggerOnABody_AddsNoMass_AndChildCollidersFormOneBody()
    {
        Rigidbody? rb = null;
        var engine = PhysicsScene.Build(s =>
        {
            PhysicsScene.Floor(s);
            var go = s.Create("body");
            go.Transform.Position = new Vector3(0, 2, 0);
            go.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 0.2f, 1));
            var child = s.Create("wing", go.Transform, new Vector3(2, 0, 0));
            child.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 0.2f, 1));
            var sensor = s.Create("sensor", go.Transform, new Vector3(-3, 0, 0));
            // Placed far to the left with radius 2: if it had mass it would pull the centre of
            // mass towards -X, and if it were solid it would hold the body up off the floor.
            sensor.AddComponent<SphereCollider>(c => { c.Radius = 2f; c.IsTrigger = true; });
            rb = go.AddComponent<Rigidbody>(r => r.Mass = 4f);
        });
        engine.Steps(1);
        // The trigger still belongs to the body, as one of its three attached colliders.
        Assert.Equal(3, rb!.AttachedColliders.Count);
        // Two equal solid boxes: the centre of mass sits halfway, the trigger weighs nothing.
        Assert.Equal(1f, rb.CenterOfMass.X, 4);
        engine.Steps(100);
        // Resting on both boxes, level: the compound landed as one body.
        Assert.Equal(0.1f, rb.Position.Y, 1);
        // The boxes stand 2 m apart, so had the wing not been part of the body, its own end would
        // not be held level.
        Assert.True(Vector3.Transform(Vector3.UnitY, rb.Rotation).Y > 0.999f);
        // The mass set on the body is the total for the compound and does not grow with the number
        // of boxes.
        Assert.Equal(4f, rb.Mass);
    }

    [Fact]
    public void BodiesAddedAndRemovedInsideContactHandlers_AreSafe()
    {
        var engine = PhysicsScene.Build(s =>
        {
            PhysicsScene.Floor(s);
            var ball = PhysicsScene.Ball(s, "ball", new Vector3(0, 1, 0));
            ball.GameObject.AddComponent<Spawner>();
        });
        // Four seconds, time for several drops from 2 m, each ending in a handler that changes the
        // world during contact reporting.
        engine.Steps(200);
        var spawner = engine.Scene.FindAll<Spawner>()[0];
        Assert.True(spawner.Spawned > 0);
        Assert.True(engine.Scene.Physics.BodyCount >= 1);
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Read before it is raised, so counts 0 to 5 spawn a copy and the seventh contact of one
        /// instance does nothing.
        /// </summary>
        public int Spawned;

        protected override void OnCollisionEnter(Collision collision)
        {
            // Replace itself with a fresh ball dropped from above, removing this body inside the handler.
            if (Spawned++ > 5) return;
            // Copied before its own body is removed, so the copy has a Rigidbody for the next line
            // to find.
            var copy = Instantiate(GameObject, Transform.Position + new Vector3(0, 2, 0), Quaternion.Identity);
            // The fresh ball falls from rest, whatever speed this one had at the contact.
            copy.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            // Removal and switching off both happen while the contact is being reported, which is
            // the case this test is for.
            GameObject.RemoveComponent(GetComponent<Rigidbody>()!);
            GameObject.SetActive(false);
        }
    }
}
