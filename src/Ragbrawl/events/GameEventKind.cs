/// <summary>The kinds of <see cref="GameEvent"/>; each member says which of the event's fields it fills.</summary>
public enum GameEventKind
{
    /// <summary><c>HIT</c> started one weapon's attack (a wind-up, a shot, a cannon ball): Fighter, Weapon.</summary>
    AttackStarted,
    /// <summary>A bat or chair swing starts moving: Fighter, Weapon, Position.</summary>
    SwingStarted,
    /// <summary>A bat or chair swing's weapon touched a living enemy's body before the swing ended (once a swing, spent weapon or not): Fighter (the weapon's owner), Other, Weapon, Part.</summary>
    SwingLanded,
    /// <summary>A weapon's first contact with another fighter's body: Fighter (the weapon's owner), Other (the struck fighter, null if none), Weapon, Position, Part (the struck part).</summary>
    Hit,
    /// <summary>A shotgun shot or a cannon ball leaves the muzzle: Fighter, Weapon, Position.</summary>
    Shot,
    /// <summary>A fighter takes a weapon: Fighter, Weapon, Position; Count is 1 when the fighter now holds it (the cannon needs no hand), 0 when no hand was free.</summary>
    Pickup,
    /// <summary>A body part flies off (a torn limb, or one of a burst's six parts): Fighter, Position.</summary>
    PartThrown,
    /// <summary>A fighter lost limbs: Fighter, Count (1 for a torn limb, 4 for the whole body's burst).</summary>
    LimbsLost,
    /// <summary>A living fighter was ended: Fighter (the killer, null for a fall), Other (the one ended), Cause, Weapon (for weapon causes), Position (for a fall: the hips as it was caught).</summary>
    Kill,
    /// <summary>The countdown shows a number: Count (3, 2, 1, and 0 for "go").</summary>
    Countdown,
    /// <summary>A praise pop-up shows.</summary>
    Praise,
    /// <summary>The human fighter won the level.</summary>
    Won,
    /// <summary>The fail panel comes up (once, however often the poll asks).</summary>
    Failed,
    /// <summary>A coin of the reward lands on the counter.</summary>
    CoinLanded,
}
