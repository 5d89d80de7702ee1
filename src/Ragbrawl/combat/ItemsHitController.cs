using Ragbrawl.Platform;

/// <summary>
/// The weapon record, on every weapon model a fighter carries and on the projectile templates.
/// This file holds the record; contact handling lives in its own part of the class.
/// </summary>
public sealed partial class ItemsHitController : Behaviour
{
    public Player? Ply;
    public bool BASEBALL_BAT;
    public bool CHAIR;
    public bool SHOTGUN;
    public bool SHOTBALL;
    public float ParentScale = 1f;
    public int Baseballbat_Damage;
    public int Chair_Damage;
    public int Shotgun_Damage;
    public int Shotball_Damage;
    public bool once = true;
    public float Power;
    public float Radius;
    public float Upwards;
}
