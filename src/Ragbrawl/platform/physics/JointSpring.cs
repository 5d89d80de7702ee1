namespace Ragbrawl.Platform;

/// <summary>A hinge's spring: torque towards <see cref="TargetPosition"/> (degrees).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}
