namespace Ragbrawl.Content;

/// <summary>What is painted on a level's floor.</summary>
public enum FloorPattern
{
    /// <summary>A checker of 4 m tiles.</summary>
    Checker,
    /// <summary>A round medallion in the middle and a square band round it.</summary>
    Medallion,
    /// <summary>Steel plates: thin seams every 2.5 m.</summary>
    Plates,
}
