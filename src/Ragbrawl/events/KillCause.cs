/// <summary>
/// What ended a fighter, as the run report counts kills. The weapons come first, in <see cref="WeaponKind"/>'s
/// order, so a weapon kind converts to its cause by value.
/// </summary>
public enum KillCause
{
    Bat,
    Chair,
    Shotgun,
    Shotball,
    /// <summary>The human fighter's finishing blow with a melee weapon.</summary>
    Finisher,
    /// <summary>A body part reached the kill volume under the arena.</summary>
    Fall,
}
