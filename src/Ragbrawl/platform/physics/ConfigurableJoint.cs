using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

/// <summary>
/// A six-degree-of-freedom joint between this object's body and <see cref="PhysicsJoint.ConnectedBody"/>: positions locked at
/// the anchor, each angular axis Locked, Limited or Free in the joint frame (X = <see cref="PhysicsJoint.Axis"/>,
/// Y = <see cref="SecondaryAxis"/>), an X (twist) drive and a YZ (swing) drive towards <see cref="TargetRotation"/>.
/// Changes take effect at the next physics step.
/// </summary>
public sealed class ConfigurableJoint : PhysicsJoint
{
    // A cone limit cannot be exactly 0 or 180 degrees wide: these stand in for Locked and Free beside a Limited axis.
    private const float LockedSwing = 0.005f;
    private const float FreeSwing = MathF.PI - 0.02f;
    internal const float LimitSoftness = 1e-5f;

    private Vector3 secondaryAxis = Vector3.UnitY;
    private JointMotion xMotion = JointMotion.Free, yMotion = JointMotion.Free, zMotion = JointMotion.Free;
    private float lowX = -45f, highX = 45f, limitY = 45f, limitZ = 45f;
    private AngularDrive xDrive = new(0f, 0f, float.MaxValue);
    private AngularDrive yzDrive = new(0f, 0f, float.MaxValue);
    private Quaternion targetRotation = Quaternion.Identity;

    private (JointMotion, JointMotion, JointMotion, float, float, float, float)? applied;
    // What was last written into the drive, and which drive it was (a rebuilt joint has a fresh one).
    private JointDriveConstraint? pushedTo;
    private AngularDrive pushedX, pushedYZ;
    private Quaternion pushedTarget;

    internal TwistAngle? twist;
    internal EllipticalConeLimit? cone;
    internal HingeAngle? hinge;

    public Vector3 SecondaryAxis
    {
        get => secondaryAxis;
        set { secondaryAxis = value; Rebuild(); }
    }

    public JointMotion AngularXMotion { get => xMotion; set { xMotion = value; SettingsChanged(); } }
    public JointMotion AngularYMotion { get => yMotion; set { yMotion = value; SettingsChanged(); } }
    public JointMotion AngularZMotion { get => zMotion; set { zMotion = value; SettingsChanged(); } }

    /// <summary>Twist limits in degrees.</summary>
    public float LowAngularXLimit { get => lowX; set { lowX = value; SettingsChanged(); } }
    public float HighAngularXLimit { get => highX; set { highX = value; SettingsChanged(); } }

    /// <summary>Swing limits in degrees (about Y and about Z).</summary>
    public float AngularYLimit { get => limitY; set { limitY = value; SettingsChanged(); } }
    public float AngularZLimit { get => limitZ; set { limitZ = value; SettingsChanged(); } }

    public AngularDrive AngularXDrive { get => xDrive; set { xDrive = value; SettingsChanged(); } }
    public AngularDrive AngularYZDrive { get => yzDrive; set { yzDrive = value; SettingsChanged(); } }

    /// <summary>
    /// The drives' goal in the joint frame, in the convention the game's pose tables are written in: the drives turn
    /// the body to the inverse of this rotation, so (0, 0, 0.88, 1) on a left shoulder, whose joint Z points forward,
    /// swings the arm out to the left and up. Taken as given (the layer normalises it, the game never does).
    /// </summary>
    public Quaternion TargetRotation { get => targetRotation; set { targetRotation = value; SettingsChanged(); } }

    /// <summary>
    /// This body's rotation relative to the connected body, in the joint frame, measured from the rest pose; the
    /// drives bring it to the inverse of <see cref="TargetRotation"/>. Identity while the joint is not built.
    /// </summary>
    public Quaternion CurrentRotation
    {
        get
        {
            if (drive == null) return Quaternion.Identity;
            drive.GetFrames(out var goal, out var current);
            // goal = rest × target⁻¹, so rest = goal × target.
            var restFrame = goal * NormalisedTarget();
            return Quaternion.Normalize(Quaternion.Inverse(restFrame) * current);
        }
    }

    internal override Quaternion LocalFrame => FrameFrom(Axis, secondaryAxis);

    internal override void BuildLimits(World world, RigidBody own, RigidBody connected, Quaternion frameWorld)
    {
        var x = Vector3.Transform(Vector3.UnitX, frameWorld).ToJitter();
        var y = Vector3.Transform(Vector3.UnitY, frameWorld).ToJitter();
        twist = world.CreateConstraint<TwistAngle>(connected, own);
        twist.Initialize(x, x, AngularLimit.Full);
        cone = world.CreateConstraint<EllipticalConeLimit>(connected, own);
        cone.Initialize(x, y, new AngularLimit(JAngle.FromRadian(0f), JAngle.FromRadian(FreeSwing)), new AngularLimit(JAngle.FromRadian(0f), JAngle.FromRadian(FreeSwing)));
        hinge = world.CreateConstraint<HingeAngle>(connected, own);
        hinge.Initialize(x, AngularLimit.Full);
        // Jitter2's default angular softness lets a stiff drive push a limit in by ten degrees and more.
        twist.Softness = cone.Softness = LimitSoftness;
        hinge.Softness = hinge.LimitSoftness = LimitSoftness;
        twist.Bias = cone.Bias = hinge.LimitBias = 0.2f;
    }

    internal override void ApplySettings()
    {
        if (drive == null || twist == null || cone == null || hinge == null) return;
        // Poses write springs and targets every frame, often the same again: only a change, bit for bit, is written.
        bool fresh = !ReferenceEquals(pushedTo, drive);
        pushedTo = drive;
        if (fresh || !Same(xDrive, pushedX) || !Same(yzDrive, pushedYZ))
        {
            drive.SetDrives(xDrive, yzDrive);
            pushedX = xDrive;
            pushedYZ = yzDrive;
        }
        if (fresh || !(Same(targetRotation.X, pushedTarget.X) && Same(targetRotation.Y, pushedTarget.Y) && Same(targetRotation.Z, pushedTarget.Z) && Same(targetRotation.W, pushedTarget.W)))
        {
            drive.SetTarget(Quaternion.Conjugate(targetRotation));
            pushedTarget = targetRotation;
        }
        // Poses rewrite springs and targets every frame; limits are touched only when they change.
        var limits = (xMotion, yMotion, zMotion, lowX, highX, limitY, limitZ);
        if (applied == limits) return;
        applied = limits;
        bool swingLocked = yMotion == JointMotion.Locked && zMotion == JointMotion.Locked;
        // Both swing axes locked leaves a hinge about X, which the hinge constraint holds exactly.
        hinge.IsEnabled = swingLocked;
        if (swingLocked) hinge.Limit = TwistLimit();
        twist.IsEnabled = !swingLocked && xMotion != JointMotion.Free;
        if (twist.IsEnabled) twist.Limit = TwistLimit();
        cone.IsEnabled = !swingLocked && !(yMotion == JointMotion.Free && zMotion == JointMotion.Free);
        if (cone.IsEnabled)
        {
            // The cone tilts joint X: towards Y is a turn about Z, towards Z a turn about Y.
            cone.SetLimits(SwingLimit(zMotion, limitZ), SwingLimit(yMotion, limitY));
        }
    }

    internal override void RemoveLimits(World world)
    {
        Remove(world, twist);
        Remove(world, cone);
        Remove(world, hinge);
    }

    internal override void ForgetLimits()
    {
        twist = null;
        cone = null;
        hinge = null;
        applied = null;
        pushedTo = null;
    }

    private static bool Same(AngularDrive a, AngularDrive b) =>
        Same(a.PositionSpring, b.PositionSpring) && Same(a.PositionDamper, b.PositionDamper) && Same(a.MaximumForce, b.MaximumForce);

    private AngularLimit TwistLimit() => xMotion switch
    {
        JointMotion.Locked => new AngularLimit(JAngle.FromRadian(0f), JAngle.FromRadian(0f)),
        JointMotion.Limited => AngularLimit.FromDegree(MathF.Min(lowX, highX), MathF.Max(lowX, highX)),
        _ => AngularLimit.Full,
    };

    private static AngularLimit SwingLimit(JointMotion motion, float degrees)
    {
        float to = motion switch
        {
            JointMotion.Locked => LockedSwing,
            JointMotion.Limited => Math.Clamp(MathF.Abs(degrees) * MathF.PI / 180f, LockedSwing, FreeSwing),
            _ => FreeSwing,
        };
        return new AngularLimit(JAngle.FromRadian(0f), JAngle.FromRadian(to));
    }

    private Quaternion NormalisedTarget()
    {
        float len = targetRotation.Length();
        return float.IsFinite(len) && len > 1e-6f ? targetRotation * (1f / len) : Quaternion.Identity;
    }
}
