/*
 * Stores one ray hit, reading body and transform through the collider at each access.
 */
using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>The nearest collider a ray met.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>
    /// Needs Collider set: on a default hit it is null and this throws.
    /// </summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}
