using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>A hinge between this object's body and <see cref="ConnectedBody"/> about <see cref="Axis"/> (local).</summary>
public sealed class HingeJoint : Behaviour
{
    public Rigidbody? ConnectedBody { get; set; }
    public Vector3 Anchor { get; set; }
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    public bool UseSpring { get; set; }
    public JointSpring Spring { get; set; }
    public bool UseLimits { get; set; }
    public JointLimits Limits { get; set; }
    /// <summary>The current hinge angle in degrees.</summary>
    public float Angle => 0f;
}
