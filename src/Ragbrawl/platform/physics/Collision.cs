using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>What a collision-begin handler learns about the other side of the contact.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider Collider { get; init; }
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; init; }
    /// <summary>The other body's transform, else the other collider's.</summary>
    public required Transform Transform { get; init; }
    public GameObject GameObject => Collider.GameObject;
    /// <summary>A world point of the contact.</summary>
    public Vector3 ContactPoint { get; init; }
    /// <summary>Velocity of the other side relative to this one at the start of the contact.</summary>
    public Vector3 RelativeVelocity { get; init; }
}
