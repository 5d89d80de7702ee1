using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Applies one row of a joint pose table to a six-degree-of-freedom joint. A null argument is the table's dash:
/// that setting stays as it is. Springs are read-modify-write so the damper and maximum force the scene gave the
/// drive survive every pose; targets are written exactly as given, never normalised here.
/// </summary>
public static class JointPose
{
    public static void Apply(ConfigurableJoint joint, JointMotion? x, JointMotion? y, JointMotion? z,
        float? xSpring, float? yzSpring, Quaternion? target)
    {
        if (x is { } mx) joint.AngularXMotion = mx;
        if (y is { } my) joint.AngularYMotion = my;
        if (z is { } mz) joint.AngularZMotion = mz;
        if (xSpring is { } sx)
        {
            var drive = joint.AngularXDrive;
            drive.PositionSpring = sx;
            joint.AngularXDrive = drive;
        }
        if (yzSpring is { } syz)
        {
            var drive = joint.AngularYZDrive;
            drive.PositionSpring = syz;
            joint.AngularYZDrive = drive;
        }
        if (target is { } q) joint.TargetRotation = q;
    }

    /// <summary>Springs and target only, motions left as they are (the most common row shape).</summary>
    public static void Apply(ConfigurableJoint joint, float? xSpring, float? yzSpring, Quaternion? target) =>
        Apply(joint, null, null, null, xSpring, yzSpring, target);

    /// <summary>A target written as four numbers: exactly these components.</summary>
    public static Quaternion Raw(float x, float y, float z, float w) => new(x, y, z, w);

    /// <summary>A target written as Euler angles in degrees (Z, then X, then Y).</summary>
    public static Quaternion Euler(float x, float y, float z) => Mathx.Euler(x, y, z);

    /// <summary>
    /// "→ q at k": the target moves from where it is now towards <paramref name="goal"/> by nlerp with the factor
    /// <paramref name="k"/> × <paramref name="deltaTime"/> (clamped to [0, 1]).
    /// </summary>
    public static void BlendTarget(ConfigurableJoint joint, Quaternion goal, float k, float deltaTime) =>
        joint.TargetRotation = Mathx.Nlerp(joint.TargetRotation, goal, k * deltaTime);
}
