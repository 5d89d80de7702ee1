using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Ragbrawl.Platform;

/// <summary>
/// A joint between the body on this object and <see cref="ConnectedBody"/> (the world when empty), holding them
/// together at <see cref="Anchor"/>. The pose of both bodies when the joint is built is its rest pose: limits and
/// targets are measured from it. Removing or disabling the joint frees the bodies at once.
/// </summary>
public abstract class PhysicsJoint : Behaviour
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;

    // Runtime state, owned by the physics world; reset on clone.
    internal BallSocket? socket;
    internal JointDriveConstraint? drive;
    internal Rigidbody? builtBody;
    internal Rigidbody? builtConnected;
    internal bool settingsDirty = true;
    internal bool queued;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody != value) { connectedBody = value; Rebuild(); } }
    }

    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Rebuild(); }
    }

    /// <summary>The main axis in this object's local space: a hinge turns about it; it is a six-axis joint's X.</summary>
    public Vector3 Axis
    {
        get => axis;
        set { axis = value; Rebuild(); }
    }

    /// <summary>True while the joint acts on its bodies.</summary>
    public bool IsBuilt => socket != null;

    /// <summary>The body this joint moves: the one on its object (or the nearest above it).</summary>
    internal Rigidbody? OwnBody => GetComponentInParent<Rigidbody>();

    /// <summary>The joint frame in this object's rotation frame: X is the main axis.</summary>
    internal abstract Quaternion LocalFrame { get; }

    /// <summary>Ball socket first, then the limits; drives come later so that the solver meets them last.</summary>
    internal void BuildStructure(World world, RigidBody own, RigidBody connected)
    {
        var anchorWorld = Transform.TransformPoint(anchor);
        socket = world.CreateConstraint<BallSocket>(connected, own);
        socket.Initialize(anchorWorld.ToJitter());
        BuildLimits(world, own, connected, FrameWorld);
    }

    internal void BuildDrive(World world, RigidBody own, RigidBody connected)
    {
        drive = world.CreateConstraint<JointDriveConstraint>(connected, own);
        drive.Initialize(FrameWorld);
        settingsDirty = true;
    }

    internal Quaternion FrameWorld => Quaternion.Normalize(Transform.Rotation * LocalFrame);

    internal abstract void BuildLimits(World world, RigidBody own, RigidBody connected, Quaternion frameWorld);

    /// <summary>Pushes motions, limits, springs and targets into the constraints.</summary>
    internal abstract void ApplySettings();

    /// <summary>Takes the joint out of the world: the limits first, then the socket and the drive.</summary>
    internal void Teardown(World world)
    {
        RemoveLimits(world);
        Remove(world, socket);
        Remove(world, drive);
        ForgetConstraints();
    }

    /// <summary>Removes the constraints <see cref="BuildLimits"/> made.</summary>
    internal abstract void RemoveLimits(World world);

    /// <summary>Drops the references to the limit constraints and what was last pushed into them.</summary>
    internal abstract void ForgetLimits();

    /// <summary>After a teardown, and on a clone, whose constraints are the original's.</summary>
    private void ForgetConstraints()
    {
        ForgetLimits();
        socket = null;
        drive = null;
        builtBody = null;
        builtConnected = null;
    }

    internal static void Remove(World world, Constraint? c)
    {
        if (c != null && c.IsValid) world.Remove(c);
    }

    internal void CollectDebug(List<PhysicsDebugJoint> into)
    {
        if (drive == null || socket == null) return;
        drive.GetFrames(out var goal, out var current);
        into.Add(new PhysicsDebugJoint
        {
            Anchor = Transform.TransformPoint(Anchor),
            TargetFrame = goal,
            CurrentFrame = current,
            ConnectedPosition = ConnectedBody != null ? ConnectedBody.Transform.Position : Transform.TransformPoint(Anchor),
            IsHinge = this is HingeJoint,
            Joint = this,
        });
    }

    /// <summary>A frame whose X is <paramref name="primary"/> and whose Y lies towards <paramref name="secondary"/>.</summary>
    internal static Quaternion FrameFrom(Vector3 primary, Vector3 secondary)
    {
        var x = primary.LengthSquared() > 1e-12f ? Vector3.Normalize(primary) : Vector3.UnitX;
        var y = secondary - Vector3.Dot(secondary, x) * x;
        if (y.LengthSquared() < 1e-10f)
        {
            // Parallel axes: any perpendicular will do.
            y = MathF.Abs(x.Y) < 0.9f ? Vector3.Cross(Vector3.UnitY, x) : Vector3.Cross(Vector3.UnitZ, x);
            y = Vector3.Cross(x, y);
        }
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The same float, bit for bit: a value written again into a constraint only when this is false (0 and -0 differ).</summary>
    internal static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    protected void SettingsChanged()
    {
        settingsDirty = true;
        if (IsActiveAndEnabled && !IsDestroyed) Scene.Physics.JointChanged(this);
    }

    protected void Rebuild()
    {
        if (IsActiveAndEnabled && !IsDestroyed) Scene.Physics.JointRebuild(this);
    }

    protected override void OnEnable() => Scene.Physics.JointEnabled(this);

    protected override void OnDisable() => Scene.Physics.JointDisabled(this);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        ForgetConstraints();
        settingsDirty = true;
        queued = false;
    }
}
