namespace Ragbrawl.Content;

/// <summary>How a level's blocks are dressed (the collider is the same box in every style).</summary>
public enum BlockStyle
{
    /// <summary>Wooden crates with a lid and a foot of darker planks.</summary>
    Crate,
    /// <summary>Stone pillars: a shaft between a plinth and a capital.</summary>
    Stone,
    /// <summary>Steel barriers with a hazard-striped top.</summary>
    Barrier,
}
