namespace Ragbrawl.Platform;

/// <summary>What a collision-begin handler learns about the other side. Placeholder until the Jitter2 layer lands.</summary>
public sealed class Collision
{
    public Collider? Collider { get; init; }
}
