using System.Numerics;
using Ragbrawl.Platform;

/// <summary>The steering panel: one finger's press, drag and release become the human fighter's heading and attacks. This file holds the record.</summary>
public partial class Touch : Behaviour
{
    /// <summary>The live panel, set at start-up.</summary>
    public static Touch eaTouch = null!;

    public Player Ply = null!;
    public Vector3 FirstPosition;
    public float Direction;
    public bool IsTouch;
    public bool IsHit = true;
}
