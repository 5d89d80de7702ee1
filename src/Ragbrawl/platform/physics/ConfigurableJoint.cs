using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// A six-degree-of-freedom joint between this object's body and <see cref="ConnectedBody"/>: positions locked at
/// the anchor, each angular axis Locked, Limited or Free in the joint frame (X = <see cref="Axis"/>,
/// Y = <see cref="SecondaryAxis"/>), an X (twist) drive and a YZ (swing) drive towards <see cref="TargetRotation"/>.
/// Changes take effect at the next physics step.
/// </summary>
public sealed class ConfigurableJoint : Behaviour
{
    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor { get; set; }
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    public Vector3 SecondaryAxis { get; set; } = Vector3.UnitY;
    public JointMotion AngularXMotion { get; set; } = JointMotion.Free;
    public JointMotion AngularYMotion { get; set; } = JointMotion.Free;
    public JointMotion AngularZMotion { get; set; } = JointMotion.Free;
    /// <summary>Twist limits in degrees.</summary>
    public float LowAngularXLimit { get; set; } = -45f;
    public float HighAngularXLimit { get; set; } = 45f;
    /// <summary>Swing limits in degrees (about Y and about Z).</summary>
    public float AngularYLimit { get; set; } = 45f;
    public float AngularZLimit { get; set; } = 45f;
    public AngularDrive AngularXDrive { get; set; }
    public AngularDrive AngularYZDrive { get; set; }
    /// <summary>The drives' goal, in the joint frame, taken as given (the layer normalises it, the game never does).</summary>
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;
}
