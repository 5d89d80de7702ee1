using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// What a frame's drawing keeps per body: the move from the body's last step pose to the pose it is drawn at, which
/// everything riding on the body (its renderers, child objects, a kinematic body held in its hand) takes too.
/// </summary>
internal struct DrawPose
{
    /// <summary>World matrix of the last step's pose to world matrix of the drawn pose (row vectors: applied after).</summary>
    public Matrix4x4 Correction;
    /// <summary>The draw pass it was made in; a body not walked by the current pass is drawn as it is.</summary>
    public int Pass;
    public bool Moved;
    /// <summary>The nearest simulated body above this one, which a kinematic body rides on.</summary>
    public Rigidbody? Carrier;
    public int CarrierStructure;
    public int CarrierBodies;
}
