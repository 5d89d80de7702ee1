using Ragbrawl.Platform;

/// <summary>A fighter's weapon pick-up sensor. This file holds the record.</summary>
public partial class ItemController : Behaviour
{
    public Player player = null!;
    public bool once = true;
}
