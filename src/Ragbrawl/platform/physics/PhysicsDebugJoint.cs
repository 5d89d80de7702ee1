using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>One joint as the debug view draws it: its anchor, the frame its drive aims at and the frame it has.</summary>
public struct PhysicsDebugJoint
{
    public Vector3 Anchor;
    /// <summary>The goal frame (connected body's joint frame turned by the target); its X is the twist axis.</summary>
    public Quaternion TargetFrame;
    /// <summary>This body's joint frame now.</summary>
    public Quaternion CurrentFrame;
    /// <summary>Where the connected body sits (the anchor itself for a joint to the world).</summary>
    public Vector3 ConnectedPosition;
    public bool IsHinge;
    public Behaviour Joint;
}
