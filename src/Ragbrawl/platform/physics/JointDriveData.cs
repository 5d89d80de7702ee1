using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Ragbrawl.Platform;

/// <summary>
/// Unmanaged state of <see cref="JointDriveConstraint"/>. The first five fields mirror Jitter2's constraint header
/// (the solver reads the dispatch id and the body handles from there).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct JointDriveData
{
    internal int _internal;
    public uint DispatchId;
    public ulong ConstraintId;
    public JHandle<RigidBodyData> Body1;
    public JHandle<RigidBodyData> Body2;

    /// <summary>The joint frame in body 1's and body 2's local frames, equal in the world at rest.</summary>
    public JQuaternion LocalFrame1;
    public JQuaternion LocalFrame2;
    /// <summary>Body 2's goal relative to body 1, in the joint frame, normalised.</summary>
    public JQuaternion Target;

    public float SpringX, DamperX, MaxForceX;
    public float SpringYZ, DamperYZ, MaxForceYZ;

    // Per substep: the target frame's axes in the world and each row's solver terms.
    public JVector Axis0, Axis1, Axis2;
    public JVector EffectiveMass, Bias, Gamma, MaxImpulse, Accumulated;
}
