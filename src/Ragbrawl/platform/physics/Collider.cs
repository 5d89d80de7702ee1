using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// A collision shape. With a <see cref="Rigidbody"/> on its object or an ancestor it is part of that body,
/// otherwise it is static and follows its transform. A trigger reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    public float Friction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>The body this collider belongs to, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}
