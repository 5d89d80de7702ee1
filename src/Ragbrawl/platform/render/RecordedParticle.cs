using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>A particle as it was drawn in a frame of a <see cref="PoseHistory"/>: where, how big and in what colour.</summary>
public struct RecordedParticle
{
    public Vector3 Position;
    /// <summary>Half the billboard's side, in metres.</summary>
    public float HalfSize;
    public Rgba Color;
}
