/*
 * Drives the trigger zones in front of a fighter with scripted enter and exit contacts and checks
 * what follows. An AI fighter's zone answers a valid entry by starting an attack and shutting
 * itself for a while; the human fighter's zone only records who is in reach and colours a marker,
 * leaving the swing to HIT. Most tests build a small WeaponsArena through Build, while two use
 * CombatWorld, where fighters carry real weapons and sensors. In both worlds contacts are injected
 * by hand, so a test must open the zone and set the weapon flags before it sends an entry.
 */
using Ragbrawl.Platform;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Fighter;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// fighters reach the match through static state such as Gamemanager.ea.
/// </summary>
[Collection(GameCollection.Name)]
public class HitZoneTests
{
    private sealed class World
    {
        public WeaponsArena Arena = null!;
        public Player Human = null!;
        public Player Ai = null!;
        public Player Enemy = null!;
        public Player Enemy2 = null!;
    }

    private static World Build()
    {
        var w = new World();
        // The fighters are added through the callback's own arena argument, since w.Arena is not
        // assigned until the constructor returns. The callback has run by then, so callers find
        // all four fields filled.
        w.Arena = new WeaponsArena((a, _) =>
        {
            w.Human = a.AddFighter(ai: false);
            w.Ai = a.AddFighter(ai: true);
            w.Enemy = a.AddFighter(ai: true);
            w.Enemy2 = a.AddFighter(ai: true);
        });
        return w;
    }

    /// <summary>
    /// HitCollider1 carries the melee zone and HitCollider2 the ranged one; both hold the same
    /// HitTrigger type, so the collider decides which is under test.
    /// </summary>
    private static HitTrigger Melee(Player p) => p.HitCollider1.GetComponent<HitTrigger>()!;
    private static HitTrigger Ranged(Player p) => p.HitCollider2.GetComponent<HitTrigger>()!;
    private static Rgba Colour(Transform marker) => marker.GetComponent<Renderer>()!.Material.Color;

    [Fact]
    public void AiZone_AttacksOnEntry_ThenIsDeafFor18s_AndRearmsForAFreshEntry()
    {
        var w = Build();
        var p = w.Ai;
        // A weapon flag is needed for the entry to count as an attack: HIT starts one sequence per
        // flag and none without.
        p.Is_BASEBALL_RIGHT = true;
        p.HitCollider1.SetActive(true);
        p.HitCollider2.SetActive(true);
        var zone = Melee(p);
        var box = zone.GetComponent<BoxCollider>()!;

        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(zone), WeaponsArena.BodyPart(w.Enemy));
        Assert.Equal(1, w.Arena.Stats.Attacks);
        Assert.False(zone.once);
        Assert.False(p.HitCollider1.ActiveSelf);
        Assert.False(p.HitCollider2.ActiveSelf);

        // Deaf: other entries start nothing, the box goes off at 0.8 s and back on at 1.8 s with once re-armed,
        // though the zone's object stays off all along.
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(zone), WeaponsArena.BodyPart(w.Enemy2));
        // Each switch is bracketed by 0.02 s on either side: still on at 0.78 and off at 0.82,
        // still off at 1.78 and on at 1.82.
        w.Arena.RunUntil(0.78);
        Assert.True(box.Enabled);
        w.Arena.RunUntil(0.82);
        Assert.False(box.Enabled);
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(zone), WeaponsArena.BodyPart(w.Enemy2));
        w.Arena.RunUntil(1.78);
        Assert.False(box.Enabled);
        Assert.False(zone.once);
        w.Arena.RunUntil(1.82);
        Assert.True(box.Enabled);
        Assert.True(zone.once);
        // Still one attack, so both entries by the second enemy were ignored: the one while the
        // box was enabled and the one after it went off.
        Assert.Equal(1, w.Arena.Stats.Attacks);

        // The timer re-arms once and the box but not the object, so the zone must be switched on
        // again before a new entry can count.
        p.HitCollider1.SetActive(true);
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(zone), WeaponsArena.BodyPart(w.Enemy2));
        Assert.Equal(2, w.Arena.Stats.Attacks);
    }

    [Fact]
    public void EnemyTest_RejectsOwnBody_FallenBodies_AndNonFighters()
    {
        var w = Build();
        var p = w.Ai;
        p.Is_SHOTGUN_RIGHT = true;
        p.HitCollider2.SetActive(true);
        var zone = Ranged(p);

        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(zone), WeaponsArena.BodyPart(p));
        // Only the layer of this body part changes; the enemy is not killed, so the rejection
        // rests on the layer alone.
        var fallen = WeaponsArena.BodyPart(w.Enemy);
        fallen.GameObject.Layer = 1;
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(zone), fallen);
        var prop = w.Arena.Scene.Create("Prop");
        // The prop sits on a fighter's layer but belongs to no Player, which shows that the layer
        // by itself does not make an enemy.
        prop.Layer = WeaponsArena.Layers[4];
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(zone), prop.AddComponent<BoxCollider>());

        // A rejected contact must not spend the zone: once stays set and the object stays on,
        // ready for a real enemy.
        Assert.True(zone.once);
        Assert.Equal(0, w.Arena.Stats.Attacks);
        Assert.True(p.HitCollider2.ActiveSelf);
    }

    [Fact]
    public void HumanZone_TracksTheEnemy_MarkerGreen_AnyExitClears()
    {
        var w = Build();
        var h = w.Human;
        h.HitCollider1.SetActive(true);
        h.HitArea1.GameObject.SetActive(true);
        var zone = Melee(h);

        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(zone), WeaponsArena.BodyPart(w.Enemy));
        // The latest entry wins: the second enemy replaces the first in both HitEnemy and Temp.
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(zone), WeaponsArena.BodyPart(w.Enemy2));
        Assert.Same(w.Enemy2, h.HitEnemy);
        Assert.Same(w.Enemy2.GameObject, zone.Temp);
        Assert.True(h.IsHitActive);
        Assert.Equal(h.Green, Colour(h.HitArea1));
        // The human fighter's zone only tracks: no attack, zone stays open.
        Assert.True(zone.once);
        Assert.True(h.HitCollider1.ActiveSelf);

        // One of the two leaves: the zone empties although the other is still inside.
        w.Arena.Engine.Exit(ScriptedContacts.ColliderOf(zone), WeaponsArena.BodyPart(w.Enemy));
        Assert.Null(h.HitEnemy);
        Assert.Null(zone.Temp);
        Assert.Equal(h.Red, Colour(h.HitArea1));
        // A further frame does not find the remaining enemy again, as the per-frame pass only
        // reads Temp, which is now null. IsHitActive stays true even with nobody tracked.
        w.Arena.Engine.Frame(1f / 60f);
        Assert.Null(h.HitEnemy);
        Assert.True(h.IsHitActive);

        // The per-frame pass follows Temp.
        zone.Temp = w.Enemy.GameObject;
        w.Arena.Engine.Frame(1f / 60f);
        Assert.Same(w.Enemy, h.HitEnemy);
        Assert.Equal(h.Green, Colour(h.HitArea1));

        // Switching the zone off and on forgets whoever was tracked.
        h.HitCollider1.SetActive(false);
        Assert.Null(zone.Temp);
        // Temp is filled again while the zone is off, so that the next check proves switching on
        // clears it too, not just switching off.
        zone.Temp = w.Enemy.GameObject;
        h.HitCollider1.SetActive(true);
        Assert.Null(zone.Temp);
    }

    /// <summary>
    /// Corpse and LivingBody use the same chest collider and differ only in whether the enemy was
    /// killed first; the other two are colliders a living enemy carries besides its body.
    /// </summary>
    public enum Entering { SensorSphere, HeldWeapon, Corpse, LivingBody }

    [Theory]
    [InlineData(Entering.SensorSphere, WeaponKind.Bat, false, false)]
    [InlineData(Entering.HeldWeapon, WeaponKind.Bat, false, false)]
    [InlineData(Entering.Corpse, WeaponKind.Bat, false, false)]
    [InlineData(Entering.LivingBody, WeaponKind.Bat, false, true)]
    [InlineData(Entering.LivingBody, WeaponKind.Bat, true, false)]
    [InlineData(Entering.LivingBody, WeaponKind.Shotgun, true, true)]
    public void AiZone_SwingsOnlyAtALivingEnemysBody_AndTheRangedZoneOnlyWithAGun(Entering what, WeaponKind weapon, bool ranged, bool attacks)
    {
        // The real scene: every fighter carries a 4 m sensor sphere and its weapons on its own layer, and those
        // entering started nearly all AI swings, at fighters 3.5 m away.
        var w = new CombatWorld();
        var p = w.Ai(1);
        var other = w.Ai(2);
        w.Arm(p, weapon);
        w.Arm(other, WeaponKind.Bat);
        p.HitCollider1.SetActive(true);
        p.HitCollider2.SetActive(true);
        if (what == Entering.Corpse) other.MyKill();
        var collider = what switch
        {
            Entering.SensorSphere => other.GetComponentInChildren<SelectEnemy>()!.GetComponent<Collider>()!,
            Entering.HeldWeapon => other.BaseballBat_Right.GetComponent<Collider>()!,
            _ => CombatWorld.ColliderOf(w.Rig(2).Chest),
        };
        // A bat with ranged set expects 0 attacks from a living body, while a shotgun in the same
        // zone expects 1.
        var zone = (ranged ? p.HitCollider2 : p.HitCollider1).GetComponent<HitTrigger>()!;
        zone.Enabled = true;
        w.Engine.Enter(ScriptedContacts.ColliderOf(zone), collider);
        Assert.Equal(attacks ? 1 : 0, w.Stats.AiAttacks);
    }

    [Fact]
    public void HumanZone_DropsAnEnemyKilledInReach_AndTheNextSwingFinishesNobody()
    {
        var w = new CombatWorld();
        var h = w.Human;
        var victim = w.Ai(2);
        w.Arm(h, WeaponKind.Bat);
        h.HitArea1.GameObject.SetActive(true);
        var zone = h.HitCollider1.GetComponent<HitTrigger>()!;
        zone.Enabled = true;
        w.Engine.Enter(ScriptedContacts.ColliderOf(zone), CombatWorld.ColliderOf(w.Rig(2).Chest));
        Assert.Same(victim, h.HitEnemy);

        // Killed by someone else while in reach: the zone lets go of the corpse.
        victim.MyKill();
        // Counted after the kill, so that the comparison at the end sees only falls caused by the
        // swing.
        int standing = w.Manager.plyValue;
        w.Step();
        Assert.Null(h.HitEnemy);
        Assert.Null(zone.Temp);
        Assert.Equal(h.Red, Colour(h.HitArea1));

        // The next release swing finishes nobody: the bat stays whole and nobody else falls.
        h.HIT();
        // Long enough for a finishing blow to land, so the checks below would catch one.
        w.Run(0.8);
        Assert.True(h.BaseballBat_Right.GameObject.ActiveSelf);
        Assert.False(w.Logged("Mykill calistirrr"));
        Assert.Equal(standing, w.Manager.plyValue);
        Assert.Equal(0, w.Stats.FinisherKills);
    }

    /// <summary>
    /// HitEnemy is set by hand, because the exit must leave it alone; the same exit on a human's
    /// zone would clear it.
    /// </summary>
    [Fact]
    public void AiZone_IgnoresExits()
    {
        var w = Build();
        var zone = Melee(w.Ai);
        w.Ai.HitEnemy = w.Enemy;
        w.Arena.Engine.Exit(ScriptedContacts.ColliderOf(zone), WeaponsArena.BodyPart(w.Enemy));
        Assert.Same(w.Enemy, w.Ai.HitEnemy);
    }

    [Fact]
    public void Hit_StartsEveryFlaggedAttack_AndClosesTheZones()
    {
        var w = Build();
        var p = w.Ai;
        p.Is_BASEBALL_RIGHT = true;
        p.Is_CHAIR_LEFT = true;
        p.HitCollider1.SetActive(true);
        p.HitCollider2.SetActive(true);
        // The fighter may already have sequences running, so the test measures the increase: two
        // flags, two more sequences.
        int before = w.Arena.Scene.Diagnostics.LiveSequencesOf(p);

        p.HIT();

        Assert.Equal(before + 2, w.Arena.Scene.Diagnostics.LiveSequencesOf(p));
        Assert.Equal(2, w.Arena.Stats.Attacks);
        Assert.Equal(2, w.Arena.Stats.AiAttacks);
        Assert.False(p.HitCollider1.ActiveSelf);
        Assert.False(p.HitCollider2.ActiveSelf);
    }

    [Fact]
    public void Hit_Human_KeepsTheRangedZoneOpen_AndWithoutFlagsOnlyClosesZones()
    {
        var w = Build();
        var h = w.Human;
        h.HitCollider1.SetActive(true);
        h.HitCollider2.SetActive(true);
        // With no weapon flag set, HIT starts nothing yet still closes the melee zone.
        h.HIT();
        Assert.False(h.HitCollider1.ActiveSelf);
        Assert.True(h.HitCollider2.ActiveSelf);
        Assert.Equal(0, w.Arena.Stats.Attacks);

        // After the default stance only a leftover left chair still swings.
        h.Is_CHAIR_LEFT = true;
        h.Is_SHOTGUN_RIGHT = true;
        // DefaultPlayer clears the shotgun flag but leaves the left chair's, so HIT adds one
        // sequence, not two.
        h.DefaultPlayer();
        int before = w.Arena.Scene.Diagnostics.LiveSequencesOf(h);
        h.HIT();
        Assert.Equal(before + 1, w.Arena.Scene.Diagnostics.LiveSequencesOf(h));
        Assert.Equal(1, w.Arena.Stats.Attacks);
        // A human's swing counts in Attacks but not in AiAttacks.
        Assert.Equal(0, w.Arena.Stats.AiAttacks);
    }
}
