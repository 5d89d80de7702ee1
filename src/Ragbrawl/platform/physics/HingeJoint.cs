using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Ragbrawl.Platform;

/// <summary>
/// A hinge between this object's body and <see cref="PhysicsJoint.ConnectedBody"/> about <see cref="PhysicsJoint.Axis"/> (local), with an
/// optional spring towards an angle and optional limits, both in degrees from the rest pose.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    private bool useSpring;
    private JointSpring spring;
    private bool useLimits;
    private JointLimits limits;

    internal HingeAngle? hinge;

    public bool UseSpring { get => useSpring; set { useSpring = value; SettingsChanged(); } }

    /// <summary>Spring in N·m per radian, damper in N·m·s per radian, target in degrees.</summary>
    public JointSpring Spring { get => spring; set { spring = value; SettingsChanged(); } }

    public bool UseLimits { get => useLimits; set { useLimits = value; SettingsChanged(); } }
    public JointLimits Limits { get => limits; set { limits = value; SettingsChanged(); } }

    /// <summary>The current hinge angle in degrees, measured from the rest pose; 0 while the joint is not built.</summary>
    public float Angle => hinge != null && hinge.IsValid ? hinge.Angle.Degree : 0f;

    internal override Quaternion LocalFrame
    {
        get
        {
            var a = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitX;
            var any = MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            return FrameFrom(a, any);
        }
    }

    internal override void BuildLimits(World world, RigidBody own, RigidBody connected, Quaternion frameWorld)
    {
        var x = Vector3.Transform(Vector3.UnitX, frameWorld).ToJitter();
        hinge = world.CreateConstraint<HingeAngle>(connected, own);
        hinge.Initialize(x, AngularLimit.Full);
        hinge.Softness = hinge.LimitSoftness = ConfigurableJoint.LimitSoftness;
        hinge.LimitBias = 0.2f;
    }

    // What was last pushed into the constraints (the drive it went to tells whether they are still the same ones): a
    // leg's spring is written every frame, mostly with the same numbers, and writing a value again into Jitter2's
    // constraint data changes nothing, so only what changed, bit for bit, is written.
    private JointDriveConstraint? pushedTo;
    private bool pushedUseLimits, pushedUseSpring;
    private JointLimits pushedLimits;
    private JointSpring pushedSpring;

    internal override void ApplySettings()
    {
        if (drive == null || hinge == null) return;
        bool fresh = !ReferenceEquals(pushedTo, drive);
        pushedTo = drive;
        if (fresh || useLimits != pushedUseLimits || (useLimits && !(Same(limits.Min, pushedLimits.Min) && Same(limits.Max, pushedLimits.Max))))
        {
            float lo = MathF.Min(limits.Min, limits.Max), hi = MathF.Max(limits.Min, limits.Max);
            hinge.Limit = useLimits ? AngularLimit.FromDegree(Math.Clamp(lo, -180f, 180f), Math.Clamp(hi, -180f, 180f)) : AngularLimit.Full;
            pushedUseLimits = useLimits;
            pushedLimits = limits;
        }
        if (fresh || useSpring != pushedUseSpring)
        {
            drive.IsEnabled = useSpring;
            pushedUseSpring = useSpring;
        }
        if (fresh || !Same(spring.Spring, pushedSpring.Spring) || !Same(spring.Damper, pushedSpring.Damper))
        {
            drive.SetDrives(new AngularDrive(spring.Spring, spring.Damper, float.MaxValue), default);
            pushedSpring.Spring = spring.Spring;
            pushedSpring.Damper = spring.Damper;
        }
        if (fresh || !Same(spring.TargetPosition, pushedSpring.TargetPosition))
        {
            drive.SetTarget(Quaternion.CreateFromAxisAngle(Vector3.UnitX, spring.TargetPosition * MathF.PI / 180f));
            pushedSpring.TargetPosition = spring.TargetPosition;
        }
    }

    internal override void RemoveLimits(World world) => Remove(world, hinge);

    internal override void ForgetLimits()
    {
        hinge = null;
        pushedTo = null;
    }
}
