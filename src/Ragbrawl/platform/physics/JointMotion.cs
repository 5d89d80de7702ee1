namespace Ragbrawl.Platform;

/// <summary>Motion of one angular axis of a six-degree-of-freedom joint.</summary>
public enum JointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}
