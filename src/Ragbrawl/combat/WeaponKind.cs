/// <summary>The four weapon kinds, in the order the pick-up tests them.</summary>
public enum WeaponKind
{
    Bat,
    Chair,
    Shotgun,
    Shotball,
}
