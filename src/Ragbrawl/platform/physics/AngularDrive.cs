namespace Ragbrawl.Platform;

/// <summary>A joint's angular drive: torque = spring × angle error (radians) + damper × angular velocity, capped at the maximum force.</summary>
public struct AngularDrive
{
    public float PositionSpring;
    public float PositionDamper;
    public float MaximumForce;

    public AngularDrive(float spring, float damper, float maximumForce)
    {
        PositionSpring = spring;
        PositionDamper = damper;
        MaximumForce = maximumForce;
    }
}
