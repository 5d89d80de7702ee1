using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// A simulated body. The colliders on its object and on child objects without a body of their own
/// form its shape. API surface first; the Jitter2 binding fills it in.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    /// <summary>The body's world rotation (its transform's).</summary>
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    /// <summary>Linear drag, per second.</summary>
    public float Drag { get; set; }
    /// <summary>Angular drag, per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;
    public RigidbodyConstraints Constraints { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }

    /// <summary>
    /// Zero beyond <paramref name="radius"/>; otherwise <paramref name="strength"/> × (1 − distance / radius) along the
    /// direction from the centre, lowered by <paramref name="upwardsModifier"/>, to the body's centre of mass.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) { }

    public void WakeUp() { }
}
