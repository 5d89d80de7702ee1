namespace Ragbrawl.Platform;

/// <summary>A joint's angular drive: torque = spring × angle error (radians) + damper × angular velocity, capped at the maximum force.</summary>
public struct AngularDrive
{
    /// <summary>N·m per radian of error.</summary>
    public float PositionSpring;
    /// <summary>N·m per radian per second of relative angular velocity.</summary>
    public float PositionDamper;
    /// <summary>Largest torque the drive applies, N·m; unlimited unless set.</summary>
    public float MaximumForce;

    public AngularDrive()
    {
        MaximumForce = float.MaxValue;
    }

    public AngularDrive(float spring, float damper, float maximumForce)
    {
        PositionSpring = spring;
        PositionDamper = damper;
        MaximumForce = maximumForce;
    }
}
