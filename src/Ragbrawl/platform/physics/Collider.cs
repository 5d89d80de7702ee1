namespace Ragbrawl.Platform;

/// <summary>A collision shape on an object. Placeholder until the Jitter2 layer lands.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
