/*
 * Checks how joints hold, drive, limit and release bodies by letting small scenes settle and
 * measuring the resulting pose. Arm builds a single capsule held to the world, BentArm a pair held
 * to each other at an elbow, and both hand the configured joint back to the test. A test then
 * steps the engine long enough for the motion to die out and reads the result through Droop,
 * Degrees, Bend or ElbowGap. Expected angles come from the torque balance or from the joint's
 * limits, so a change to mass, reach, damper or step count can move a test out of its range.
 */
using System.Numerics;
using Ragbrawl.Platform;
using static Ragbrawl.Tests.Physics.PhysicsScene;

namespace Ragbrawl.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Used both as the collider's centre in Arm and as the lever arm in PredictedDroop, so the
    /// simulated arm and the predicted one stay the same.
    /// </summary>
    private const float Reach = 0.3f; // pivot to the arm's centre of mass

    /// <summary>A 0.6 m arm along +X, pivoting at (0, 5, 0) on a joint to the world.</summary>
    private static (Engine engine, Rigidbody arm, T joint) Arm<T>(float mass, Action<T> configure, bool gravity = true) where T : PhysicsJoint, new()
    {
        // Filled in by the builder callback below. The tuple can drop the nullability only because
        // the engine runs that callback before Build returns.
        Rigidbody? arm = null;
        T? joint = null;
        var engine = Build(s =>
        {
            var go = s.Create("arm");
            go.Transform.Position = new Vector3(0, 5, 0);
            // Direction 0 lays the capsule along X. With its centre at 0.3 and a height of 0.6 it
            // reaches from the pivot at x = 0 to x = 0.6, so gravity has a lever to turn it with.
            go.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.08f; c.Height = 0.6f; c.Center = new Vector3(Reach, 0, 0); });
            arm = go.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = gravity; });
            // No ConnectedBody is set here, so unless the callback names one the arm is held to
            // the world at its own origin.
            joint = go.AddComponent(configure);
        });
        return (engine, arm!, joint!);
    }

    /// <summary>
    /// Twist about the arm's length is X and swing is Y and Z. Droop is a swing about Z, so yz is
    /// the spring that carries the arm against gravity, while x resists rolling. Both drives share
    /// one damper.
    /// </summary>
    private static void Drives(ConfigurableJoint j, float x, float yz, float damper = 2f)
    {
        j.AngularXDrive = new AngularDrive(x, damper, float.MaxValue);
        j.AngularYZDrive = new AngularDrive(yz, damper, float.MaxValue);
    }

    /// <summary>How far the arm hangs below the horizontal, degrees.</summary>
    private static float Droop(Rigidbody arm) => MathF.Asin(Math.Clamp(-Vector3.Transform(Vector3.UnitX, arm.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// The result is in degrees, and it is an unsigned size of turn: it tells how far apart two
    /// rotations are, not which way.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) => Mathx.Angle(a, b);

    /// <summary>The spring's equilibrium against gravity: k θ = m g r cos θ.</summary>
    private static float PredictedDroop(float k, float mass)
    {
        // Bisection over 0 to 90°. At 0 gravity's torque is the larger, at 90° its cosine is zero
        // and the spring's is, and the two curves cross once between, so the root stays bracketed.
        // Sixty halvings go past what a float can resolve.
        float lo = 0f, hi = MathF.PI / 2f;
        for (int i = 0; i < 60; i++)
        {
            float mid = 0.5f * (lo + hi);
            // While the spring's torque is below gravity's the arm would still sink, so the root
            // lies above mid. For k = 5 and 3.5 kg, m g r is about 10.3 N·m and the search ends
            // near 59.7°; for k = 2200 it ends near 0.27°.
            if (k * mid < mass * 9.81f * Reach * MathF.Cos(mid)) lo = mid; else hi = mid;
        }
        return lo * 180f / MathF.PI;
    }

    /// <summary>
    /// The pairs run from an arm that barely sags (2200 with 0.5 kg, about 0.04°) to one that hangs
    /// nearly straight down (5 with 10 kg, about 77°), so both the linear and the strongly curved
    /// part of the torque law are covered.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(5f, 10f)]
    [InlineData(22f, 2f)]
    [InlineData(200f, 3.5f)]
    [InlineData(2200f, 0.5f)]
    [InlineData(2200f, 3.5f)]
    [InlineData(2200f, 10f)]
    public void DriveSpring_SettlesWhereTheTorqueLawSays_WithoutJitter(float k, float mass)
    {
        // The damper grows with spring and mass so that every pair comes to rest within the 400
        // steps: 10.25 for k = 5 with 10 kg, 110.5 for k = 2200 with 0.5 kg.
        var (engine, arm, _) = Arm<ConfigurableJoint>(mass, j => Drives(j, k, k, damper: 0.05f * k + mass));
        engine.Steps(400);
        float droop = Droop(arm);
        Assert.True(float.IsFinite(droop));
        // The droop means something only once the arm is still. A drive that trembles around its
        // equilibrium could pass the angle check below but keeps an angular velocity and fails
        // here.
        Assert.True(arm.AngularVelocity.Length() < 0.05f, $"still moving: {arm.AngularVelocity}");
        float expected = PredictedDroop(k, mass);
        Assert.InRange(droop, expected - 1.5f, expected + 1.5f);
        // The position is the pivot, not the centre of mass, so it must stay put whatever the
        // droop.
        Assert.True(Vector3.Distance(arm.Position, new Vector3(0, 5, 0)) < 0.01f, "the socket holds");
    }

    /// <summary>
    /// Same mass, two springs: the torque law gives about 0.27° for 2200 and about 59.7° for 5.
    /// </summary>
    [Fact]
    public void SpringOf2200_HoldsAnArmAtItsTarget_AndSpringOf5_LetsItHang()
    {
        var (stiffEngine, stiff, _) = Arm<ConfigurableJoint>(3.5f, j => Drives(j, 2200f, 2200f, 40f));
        var (softEngine, soft, _) = Arm<ConfigurableJoint>(3.5f, j => Drives(j, 5f, 5f, 1f));
        stiffEngine.Steps(300);
        softEngine.Steps(300);
        // The lower bound matters too: a spring has to give a little under load, so an arm held
        // perfectly rigid would fail.
        Assert.True(Droop(stiff) is > 0f and < 1.5f, $"stiff droop {Droop(stiff)}");
        // 5 N·m/rad against 10 N·m of gravity: the arm hangs more than halfway down.
        Assert.True(Droop(soft) > 50f, $"soft droop {Droop(soft)}");
    }

    /// <summary>
    /// Each row drives one axis group while the target asks for a turn about either X (twist) or Z
    /// (swing). Only a matching pair may move the arm.
    /// </summary>
    [Theory]
    // twist target, stiff X drive only: reached
    [InlineData(true, 500f, 0f, true)]
    // twist target, stiff YZ drive only: the twist row does nothing
    [InlineData(true, 0f, 500f, false)]
    // swing target, stiff YZ drive only: reached
    [InlineData(false, 0f, 500f, true)]
    // swing target, stiff X drive only: not reached
    [InlineData(false, 500f, 0f, false)]
    public void XAndYZDrives_ActSeparately(bool twist, float kx, float kyz, bool reached)
    {
        // 0.7 rad is about 40.1°. An arm that never moves is therefore about 40.1° from its goal,
        // which is why the unreached cases ask for more than 39°.
        var target = twist ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f) : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        // Gravity is off because an axis with a zero spring would otherwise fall, and the error
        // would no longer show the drive alone.
        var (engine, arm, joint) = Arm<ConfigurableJoint>(2f, j => { Drives(j, kx, kyz, 20f); j.TargetRotation = target; }, gravity: false);
        engine.Steps(150);
        // The joint's rotation settles at the inverse of the target, so the error is measured
        // against that inverse.
        float error = Degrees(joint.CurrentRotation, Quaternion.Inverse(target));
        if (reached) Assert.True(error < 1f, $"error {error}");
        else Assert.True(error > 39f, $"error {error}");
    }

    [Fact]
    public void TargetRotation_IsTakenRaw_AndNormalisedInside()
    {
        // Its length is about 1.16, so it is not a rotation until it is normalised.
        var raw = new Quaternion(-0.27f, 0f, -0.52f, 1f);
        var (engine, arm, joint) = Arm<ConfigurableJoint>(2f, j => { Drives(j, 800f, 800f, 20f); j.TargetRotation = raw; }, gravity: false);
        engine.Steps(150);
        // The property must hand back exactly the numbers written, while the pose checked next
        // follows the unit quaternion made from them.
        Assert.Equal(raw, joint.TargetRotation);
        Assert.True(Degrees(joint.CurrentRotation, Quaternion.Inverse(Quaternion.Normalize(raw))) < 1f);
    }

    /// <summary>
    /// The arm droops about Z, so the Z motion decides where it ends. The third row shows that a
    /// locked Y does not stop a limited Z from reaching its 20°.
    /// </summary>
    [Theory]
    [InlineData(JointMotion.Locked, JointMotion.Locked, 0f, 1f)]
    [InlineData(JointMotion.Limited, JointMotion.Limited, 20f, 3f)]
    [InlineData(JointMotion.Locked, JointMotion.Limited, 20f, 3f)]
    [InlineData(JointMotion.Free, JointMotion.Free, 90f, 2f)]
    public void SwingMotions_LockedHolds_LimitedStopsAtItsLimit_FreeSwings(JointMotion y, JointMotion z, float droop, float tolerance)
    {
        var (engine, arm, _) = Arm<ConfigurableJoint>(3f, j =>
        {
            j.AngularXMotion = JointMotion.Free;
            j.AngularYMotion = y;
            j.AngularZMotion = z;
            j.AngularYLimit = 20f;
            j.AngularZLimit = 20f;
            // Zero springs leave the swing to gravity and the motions alone. The damper of 1 takes
            // out the swinging, so the free arm has come to rest at 90° when it is measured.
            Drives(j, 0f, 0f, 1f);
        });
        engine.Steps(300);
        Assert.InRange(Droop(arm), droop - tolerance, droop + tolerance);
    }

    [Theory]
    // The drive turns the body to the inverse of the target: a positive target twist meets the low limit.
    [InlineData(1.6f, -10f)]
    [InlineData(-1.6f, 30f)]
    public void LimitedTwist_StopsAtTheLowOrHighLimit(float target, float expected)
    {
        // 1.6 rad is about 92°, far past both limits, so the drive keeps pressing the arm against
        // the stop. A target of +1.6 pulls towards -92° and is caught at -10°; -1.6 pulls towards
        // +92° and is caught at 30°.
        var (engine, arm, joint) = Arm<ConfigurableJoint>(2f, j =>
        {
            j.AngularXMotion = JointMotion.Limited;
            // With both swings locked the rotation is a pure turn about X, which the angle formula
            // below depends on.
            j.AngularYMotion = JointMotion.Locked;
            j.AngularZMotion = JointMotion.Locked;
            j.LowAngularXLimit = -10f;
            j.HighAngularXLimit = 30f;
            Drives(j, 300f, 300f, 10f);
            j.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, target);
        }, gravity: false);
        engine.Steps(200);
        var twist = joint.CurrentRotation;
        // For a turn about X alone, X is sin(a/2) and W is cos(a/2), so twice the arctangent gives
        // the signed angle: X = -0.087 with W = 0.996 is -10°. The sign is what tells the low
        // limit from the high one.
        float angle = 2f * MathF.Atan2(twist.X, twist.W) * 180f / MathF.PI;
        Assert.InRange(angle, expected - 2f, expected + 2f);
    }

    /// <summary>
    /// Three phases on one joint: locked and asleep, freed so that it falls, then lifted by a
    /// stiffer spring. Each phase starts from the pose the one before left.
    /// </summary>
    [Fact]
    public void MotionsSpringsAndTargets_ChangedAtRunTime_TakeEffect_EvenOnASleepingArm()
    {
        var (engine, arm, joint) = Arm<ConfigurableJoint>(3f, j =>
        {
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
            Drives(j, 0f, 0f, 1f);
        });
        engine.Steps(200);
        Assert.InRange(Droop(arm), -1f, 1f);
        // A precondition for the next step: a sleeping body is not moved by gravity, so the change
        // of motion has to wake it.
        Assert.True(arm.IsSleeping);
        joint.AngularYMotion = joint.AngularZMotion = JointMotion.Free;
        engine.Steps(300);
        // A free arm hangs straight down at 90°; the 5° allow for what is left of its swing.
        Assert.True(Droop(arm) > 85f);
        // A stiff spring with the game's read-modify-write of the drive lifts it back.
        var x = joint.AngularXDrive;
        x.PositionSpring = 2200f;
        joint.AngularXDrive = x;
        var yz = joint.AngularYZDrive;
        // The lift is a turn about Z, so this spring does the work. The damper goes from 1 to 40
        // with it, to settle the arm within 300 steps. The expected droop is then about 0.23°.
        yz.PositionSpring = 2200f;
        yz.PositionDamper = 40f;
        joint.AngularYZDrive = yz;
        engine.Steps(300);
        Assert.InRange(Droop(arm), -1f, 1.5f);
    }

    /// <summary>A 2 kg arm on a hinge about Z whose spring lifts it 25° above the horizontal.</summary>
    private static (Engine engine, Rigidbody arm, HingeJoint hinge) LiftingHinge() => Arm<HingeJoint>(2f, h =>
    {
        h.Axis = Vector3.UnitZ;
        h.UseSpring = true;
        // The target is in degrees. A positive turn about +Z carries the arm from +X towards +Y,
        // so 25 lifts it.
        h.Spring = new JointSpring { Spring = 2000f, Damper = 30f, TargetPosition = 25f };
    });

    [Fact]
    public void Hinge_SpringReachesItsTarget_LimitsStopIt_AndRemovalFreesTheBody()
    {
        var (engine, arm, hinge) = LiftingHinge();
        engine.Steps(200);
        // Lifted 25° above the horizontal, less the small droop of a 2 kg arm.
        Assert.InRange(hinge.Angle, 24f, 25.1f);
        // Droop is negative above the horizontal. Its opposite must agree with the hinge's own
        // angle, which ties the joint's reading to the body's real pose.
        Assert.InRange(-Droop(arm), 24f, 25.1f);

        // Without the spring gravity takes the arm down from +25° until the lower limit stops it.
        // The angle still counts from the horizontal pose the hinge was built in.
        hinge.UseSpring = false;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits { Min = -30f, Max = 30f };
        engine.Steps(200);
        Assert.InRange(hinge.Angle, -32f, -28f);

        arm.GameObject.RemoveComponent(hinge);
        // Thirty steps of free fall are about 1.7 m, well past the half metre asked for. A
        // constraint left behind would hold the pivot at 5.
        engine.Steps(30);
        Assert.True(arm.Position.Y < 4.5f);
        Assert.Equal(0, engine.Scene.Physics.JointCount);
    }

    [Fact]
    public void AJointBuiltAgain_GetsItsSpringsAndTargetsAgain_ThoughTheyDidNotChange()
    {
        // Switched off and on, a joint is built anew from the pose of the moment: the same settings must reach the
        // new constraints, not be taken for already written.
        var (engine, arm, hinge) = LiftingHinge();
        engine.Steps(200);
        hinge.Enabled = false;
        // The step between the two writes runs the world once without the hinge, so switching it
        // on again has to build it anew.
        engine.Steps(1);
        hinge.Enabled = true;
        engine.Steps(200);
        // 25° more from the new rest pose at about 25°.
        Assert.InRange(-Droop(arm), 45f, 51f);

        // The same for a configurable joint with no target. Its new rest pose is the slightly
        // drooped one, so the sag of each build adds up: about 0.23° twice, plus what the arm
        // falls in the one loose step.
        var (engine2, arm2, joint) = Arm<ConfigurableJoint>(3f, j => Drives(j, 2200f, 2200f, 40f));
        engine2.Steps(200);
        joint.Enabled = false;
        engine2.Steps(1);
        joint.Enabled = true;
        engine2.Steps(200);
        Assert.InRange(Droop(arm2), -1f, 3f);
    }

    /// <summary>
    /// A shoulder joint to the world and an elbow joint to the upper body, both loaded by gravity.
    /// </summary>
    [Fact]
    public void JointBetweenTwoBodies_HoldsTheChainTogether()
    {
        Rigidbody? upper = null, lower = null;
        var engine = Build(s =>
        {
            var root = s.Create("fighter");
            var u = s.Create("upper", root.Transform, new Vector3(0, 5, 0));
            u.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.08f; c.Height = 0.4f; c.Center = new Vector3(0.2f, 0, 0); });
            upper = u.AddComponent<Rigidbody>(r => r.Mass = 2f);
            u.AddComponent<ConfigurableJoint>(j => Drives(j, 400f, 400f, 10f));
            var l = s.Create("lower", u.Transform, new Vector3(0.4f, 0, 0));
            l.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.07f; c.Height = 0.4f; c.Center = new Vector3(0.2f, 0, 0); });
            lower = l.AddComponent<Rigidbody>(r => r.Mass = 1.5f);
            // The upper body must exist before this callback runs. Without ConnectedBody the
            // forearm would be held to the world, as the upper arm is.
            l.AddComponent<ConfigurableJoint>(j => { j.ConnectedBody = upper; Drives(j, 400f, 400f, 10f); });
        });
        engine.Steps(300);
        // The upper arm's far end in world space. The lower body's origin was placed there, so the
        // two points coincide as long as the elbow holds.
        var elbow = upper!.Transform.TransformPoint(new Vector3(0.4f, 0, 0));
        Assert.True(Vector3.Distance(elbow, lower!.Position) < 0.01f);
        // The shoulder carries about 12.7 N·m and gives about 1.8° at 400 N·m/rad, and the elbow
        // adds about 0.4°, so some 2.2° is expected.
        Assert.InRange(Droop(lower), 0f, 10f);
        Assert.True(upper.AngularVelocity.Length() < 0.05f);
    }

    /// <summary>An upper arm hung from the world at (x, y, z) and a forearm on an elbow drive bent 40° about Z.</summary>
    private static (Engine engine, Rigidbody upper, Rigidbody lower, ConfigurableJoint elbow) BentArm(Vector3 at)
    {
        Rigidbody? upper = null, lower = null;
        ConfigurableJoint? elbow = null;
        var engine = Build(s =>
        {
            var u = s.Create("upper", null, at);
            u.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.08f; c.Height = 0.4f; c.Center = new Vector3(0.2f, 0, 0); });
            // With gravity off and the elbow the only joint, the pair floats. The drive may turn
            // both bodies, so tests compare their relative pose and not the world pose of either.
            upper = u.AddComponent<Rigidbody>(r => { r.Mass = 2f; r.UseGravity = false; });
            var l = s.Create("lower", u.Transform, new Vector3(0.4f, 0, 0));
            l.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.07f; c.Height = 0.4f; c.Center = new Vector3(0.2f, 0, 0); });
            lower = l.AddComponent<Rigidbody>(r => { r.Mass = 1.5f; r.UseGravity = false; });
            elbow = l.AddComponent<ConfigurableJoint>(j =>
            {
                j.ConnectedBody = upper;
                Drives(j, 800f, 800f, 20f);
                // The forearm ends at the inverse of this, 40° the other way about Z relative to
                // the upper arm.
                j.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 40f * MathF.PI / 180f);
            });
        });
        return (engine, upper!, lower!, elbow!);
    }

    /// <summary>
    /// Zero while the elbow holds: the upper arm's end and the forearm's origin are the same point
    /// when built.
    /// </summary>
    private static float ElbowGap(Rigidbody upper, Rigidbody lower) =>
        Vector3.Distance(upper.Transform.TransformPoint(new Vector3(0.4f, 0, 0)), lower.Transform.Position);

    /// <summary>
    /// The joint has a body on each side, so the weight is added to one and then to the other.
    /// </summary>
    [Theory]
    [InlineData("lower")]
    [InlineData("upper")]
    public void AColliderAddedToAJointedBody_KeepsTheJointsRestPoseAndAnchor(string holder)
    {
        var (engine, upper, lower, elbow) = BentArm(new Vector3(0, 5, 0));
        engine.Steps(150);
        // Taken after the drive has settled and before the weight arrives. It is the reference
        // that later bends are compared with.
        var bent = Bend(upper, lower);
        Assert.InRange(Degrees(bent, Quaternion.Identity), 38f, 42f);
        // A weapon taken in hand: a solid collider below the body moves its centre of mass.
        var body = holder == "lower" ? lower : upper;
        var bat = engine.Scene.Create("bat", body.Transform, new Vector3(0.3f, 0.4f, 0));
        bat.AddComponent<CapsuleCollider>(c => { c.Radius = 0.05f; c.Height = 0.8f; });
        // Gives an anchor or rest pose that shifted with the centre of mass time to pull the elbow
        // away before it is measured.
        engine.Steps(60);
        Assert.True(Degrees(Bend(upper, lower), bent) < 2f, $"the elbow moved by {Degrees(Bend(upper, lower), bent)}°");
        Assert.True(ElbowGap(upper, lower) < 0.01f, $"elbow apart by {ElbowGap(upper, lower)}");
    }

    /// <summary>The forearm's turn relative to the upper arm.</summary>
    private static Quaternion Bend(Rigidbody upper, Rigidbody lower) => Quaternion.Inverse(upper.Rotation) * lower.Rotation;

    [Fact]
    public void ABodyTurnedByItsTransformFarFromTheOrigin_KeepsItsJointsAsBuilt()
    {
        // A fighter knocked high over the far side of the arena, turned by its steering every step.
        var (engine, upper, lower, elbow) = BentArm(new Vector3(300, 40, -200));
        // The odd offsets put the body's centre of mass off its origin. At coordinates near 300
        // neighbouring floats lie about 0.00003 m apart, so a pose converted to the centre of mass
        // and back can come out slightly different.
        var knee = engine.Scene.Create("hitbox", lower.Transform, new Vector3(0.21f, 0.013f, 0.007f));
        knee.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.1f, 0.1f));
        engine.Steps(60);
        var socket = engine.Scene.Diagnostics.SocketOf(elbow);
        Assert.NotNull(socket);
        var bent = Bend(upper, lower);
        for (int i = 0; i < 120; i++)
        {
            // An absolute rotation written before every step, 0.01 rad further each time, reaching
            // about 68° at the end.
            upper.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * i);
            engine.Steps(1);
            // The same instance shows that the joint was not rebuilt. A rebuild takes the pose of
            // the moment as its new rest pose, so repeated ones would let the bend drift.
            Assert.Same(socket, engine.Scene.Diagnostics.SocketOf(elbow));
        }
        Assert.True(Degrees(Bend(upper, lower), bent) < 2f);
        Assert.True(ElbowGap(upper, lower) < 0.01f);
    }
}
