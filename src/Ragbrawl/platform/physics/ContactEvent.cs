using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>A collision begin copied out of Jitter2 during the step (its arbiters are recycled), dispatched after it.</summary>
internal struct ContactEvent
{
    public ColliderShape A;
    public ColliderShape B;
    public Vector3 Point;
    /// <summary>Velocity of B's surface relative to A's at the contact point.</summary>
    public Vector3 RelativeVelocity;
    public ulong Order;
}
