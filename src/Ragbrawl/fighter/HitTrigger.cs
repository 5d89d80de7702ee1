using Ragbrawl.Platform;

/// <summary>A fighter's hit zone (melee or ranged). This file holds the record.</summary>
public partial class HitTrigger : Behaviour
{
    public bool once = true;
    public Player player = null!;
    public bool hit1;
    public bool hit2;
    public GameObject? Temp;
}
