using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// What a collision-begin handler learns about the other side of the contact. Valid while the handler runs: the
/// physics world fills the same one in for every contact it reports (a handler that wants it later copies what it needs).
/// </summary>
public sealed class Collision
{
    internal Collider collider = null!;
    internal Rigidbody? rigidbody;
    internal Transform transform = null!;
    internal Vector3 contactPoint;
    internal Vector3 relativeVelocity;

    /// <summary>The other collider.</summary>
    public required Collider Collider { get => collider; init => collider = value; }
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody { get => rigidbody; init => rigidbody = value; }
    /// <summary>The other body's transform, else the other collider's.</summary>
    public required Transform Transform { get => transform; init => transform = value; }
    public GameObject GameObject => Collider.GameObject;
    /// <summary>A world point of the contact.</summary>
    public Vector3 ContactPoint { get => contactPoint; init => contactPoint = value; }
    /// <summary>Velocity of the other side relative to this one at the start of the contact.</summary>
    public Vector3 RelativeVelocity { get => relativeVelocity; init => relativeVelocity = value; }
}
