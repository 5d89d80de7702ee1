namespace Ragbrawl.Platform;

/// <summary>A hinge's angle limits in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
}
