using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Something that happened in play, raised by the gameplay code (fighter, combat, match) on its scene's channel:
/// <c>Scene.Raise(GameEvent.Shot(this, WeaponKind.Shotgun, muzzle))</c>. The run's statistics (<c>MatchStats</c>),
/// the sounds and the feedback effects listen (<c>Scene.Events&lt;GameEvent&gt;().Listen(handler)</c> once, at load
/// or enable, and <c>Unlisten</c> at destroy or disable); gameplay never names them. Listeners hear an event at once
/// and may read the fighters it names, but they change nothing that plays: a run with or without them plays out the
/// same.
/// <para>
/// To add an event: a member of <see cref="GameEventKind"/> that says which fields it fills, a factory here named
/// like it, the raise where it happens in play, and a case in each listener that cares. Reuse the fields below before
/// adding one; a field stays a value or a reference already held (no strings built, no closures), so a raise
/// allocates nothing.
/// </para>
/// </summary>
public readonly struct GameEvent
{
    public GameEventKind Kind { get; init; }

    /// <summary>Who acted (attacker, shooter, taker, killer), or the fighter it happened to.</summary>
    public Player? Fighter { get; init; }

    /// <summary>The other fighter: the one struck or killed.</summary>
    public Player? Other { get; init; }

    public WeaponKind Weapon { get; init; }

    public KillCause Cause { get; init; }

    /// <summary>Where in the arena, or null for an event of the screen.</summary>
    public Vector3? Position { get; init; }

    /// <summary>The body part struck, where there is one.</summary>
    public Transform? Part { get; init; }

    /// <summary>A number the kind gives meaning to (limbs lost, a countdown value).</summary>
    public int Count { get; init; }

    public static GameEvent AttackStarted(Player fighter, WeaponKind weapon) =>
        new() { Kind = GameEventKind.AttackStarted, Fighter = fighter, Weapon = weapon };

    public static GameEvent SwingStarted(Player fighter, WeaponKind weapon, Vector3 at) =>
        new() { Kind = GameEventKind.SwingStarted, Fighter = fighter, Weapon = weapon, Position = at };

    public static GameEvent SwingLanded(Player owner, Player struck, WeaponKind weapon, Transform part) =>
        new() { Kind = GameEventKind.SwingLanded, Fighter = owner, Other = struck, Weapon = weapon, Position = part.Position, Part = part };

    public static GameEvent Hit(Player owner, Player? struck, WeaponKind weapon, Transform part) =>
        new() { Kind = GameEventKind.Hit, Fighter = owner, Other = struck, Weapon = weapon, Position = part.Position, Part = part };

    public static GameEvent Shot(Player fighter, WeaponKind weapon, Vector3 at) =>
        new() { Kind = GameEventKind.Shot, Fighter = fighter, Weapon = weapon, Position = at };

    public static GameEvent Pickup(Player fighter, WeaponKind weapon, Vector3 at, bool held) =>
        new() { Kind = GameEventKind.Pickup, Fighter = fighter, Weapon = weapon, Position = at, Count = held ? 1 : 0 };

    public static GameEvent PartThrown(Player fighter, Vector3 at) =>
        new() { Kind = GameEventKind.PartThrown, Fighter = fighter, Position = at };

    public static GameEvent LimbsLost(Player fighter, int limbs) =>
        new() { Kind = GameEventKind.LimbsLost, Fighter = fighter, Count = limbs };

    /// <summary>A kill by a weapon's contact or shot.</summary>
    public static GameEvent Kill(Player? killer, Player victim, WeaponKind weapon) =>
        new() { Kind = GameEventKind.Kill, Fighter = killer, Other = victim, Weapon = weapon, Cause = (KillCause)weapon };

    /// <summary>A kill by a cause that is not the weapon's own (a finishing blow with it, a fall).</summary>
    public static GameEvent Kill(Player? killer, Player victim, KillCause cause, WeaponKind weapon = default) =>
        new() { Kind = GameEventKind.Kill, Fighter = killer, Other = victim, Weapon = weapon, Cause = cause };

    public static GameEvent Countdown(int value) => new() { Kind = GameEventKind.Countdown, Count = value };

    public static GameEvent Of(GameEventKind kind) => new() { Kind = kind };
}
