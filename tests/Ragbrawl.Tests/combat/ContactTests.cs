/*
 * Drives single weapon contacts through the real game scene and checks what each one does to limb,
 * health, weapon and pick-up sensor. CombatWorld puts the fighters on stage and arms them, and
 * Strike or Enter then delivers one contact in one physics step. A weapon's once flag is the
 * shared thread: it is true while the weapon can still have an effect, and the first contact that
 * counts clears it. Fighter 0 is the human and the others are AI, which matters because damage and
 * dropping depend on who holds the weapon and who is struck.
 */
using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Combat;

[Collection(GameCollection.Name)]
public class ContactTests
{
    /// <summary>
    /// Whom the struck collider belongs to: fighter 0, fighter 2, or a loose prop without a
    /// fighter.
    /// </summary>
    public enum Victim { Human, Ai, NoPlayer }

    /// <summary>Owner × victim: whether a limb comes off, and whether the AI-only part (drop, damage) runs.</summary>
    public static TheoryData<bool, Victim, bool, bool> Outcomes => new()
    {
        // owner is AI, victim, limb lost, dropped and damaged
        { false, Victim.Ai, true, false },
        { true, Victim.Human, true, false },
        { true, Victim.Ai, true, true },
        { false, Victim.NoPlayer, false, false },
        { true, Victim.NoPlayer, false, false },
    };

    /// <summary>
    /// For example, AI fighter 1 striking AI fighter 2 takes the left arm and the chair's damage,
    /// and the chair leaves the hand. When the human strikes the same victim, the arm comes off
    /// too, but health stays and the spent chair remains in hand.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void ChairContact_FollowsTheOwnerAndVictimTable(bool ownerAi, Victim victim, bool limbLost, bool aiOnAi)
    {
        var w = new CombatWorld();
        var owner = ownerAi ? w.Ai(1) : w.Human;
        w.Arm(owner, WeaponKind.Chair);
        var chair = owner.Chair_Right;
        Assert.True(owner.Is_CHAIR_RIGHT && chair.GameObject.ActiveSelf && chair.once);

        Player? struck = victim switch { Victim.Human => w.Human, Victim.Ai => w.Ai(2), _ => null };
        Collider part;
        if (struck != null)
        {
            var rig = w.World.Parts.Fighters.First(f => f.Player == struck);
            part = CombatWorld.ColliderOf(rig.LeftForearm);
        }
        else
        {
            // A prop on a fighter layer that belongs to no fighter.
            var prop = w.Scene.Create("Crate");
            // With a fighter's layer the prop gets past the layer check, so the case tests what
            // happens when no player is found behind the collider.
            prop.Layer = w.Ai(2).GameObject.Layer;
            part = prop.AddComponent<BoxCollider>();
        }
        float health = struck?.Health ?? 0f;

        CombatWorld.Strike(chair, part);

        // Spent in all rows, even when the thing struck belongs to no fighter.
        Assert.False(chair.once);
        if (struck != null)
        {
            // The arm flag is true while the arm is still on, hence the negation.
            Assert.Equal(!limbLost, struck.IsLeft_ARM);
            Assert.Equal(health - (aiOnAi ? WeaponModels.ChairDamage : 0), struck.Health);
        }
        Assert.Equal(!aiOnAi, chair.GameObject.ActiveSelf);
        Assert.Equal(!aiOnAi, owner.Is_CHAIR_RIGHT);
        Assert.Equal(!aiOnAi, owner.Items);
        // The sensor's once flag was cleared by the pick-up and comes back a moment after a drop,
        // so the test waits before reading it. Without a drop it must still be false.
        w.Run(0.4);
        Assert.Equal(aiOnAi, owner.ItemControl.once);
    }

    [Fact]
    public void Contact_WithOwnBodyOrNonFighterLayer_LeavesTheWeaponArmed_ThenOnlyTheFirstContactCounts()
    {
        var w = new CombatWorld();
        var owner = w.Ai(1);
        var victim = w.Ai(2);
        w.Arm(owner, WeaponKind.Bat);
        var bat = owner.BaseballBat_Right;

        // Neither the owner's own arm nor the floor may spend the bat, otherwise a swing would be
        // wasted on its way to the victim.
        CombatWorld.Strike(bat, CombatWorld.ColliderOf(w.Rig(1).RightForearm));
        CombatWorld.Strike(bat, w.World.Parts.Floor.GetComponentInChildren<Collider>()!);
        Assert.True(bat.once);
        Assert.True(owner.IsRight_ARM);

        float health = victim.Health;
        CombatWorld.Strike(bat, CombatWorld.ColliderOf(w.Rig(2).RightForearm));
        // The bat was spent on the right arm one line above, so this contact must change nothing:
        // the left arm stays and the damage below is taken once.
        CombatWorld.Strike(bat, CombatWorld.ColliderOf(w.Rig(2).LeftForearm));
        Assert.False(victim.IsRight_ARM);
        Assert.True(victim.IsLeft_ARM);
        Assert.Equal(health - WeaponModels.BatDamage, victim.Health);
    }

    /// <summary>Each tag tears off its own limb, and a contact anywhere else tears off nothing but still spends the weapon.</summary>
    public static TheoryData<string> Parts => new() { "RightForearm", "LeftForearm", "RightLeg", "LeftLeg", "Chest" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void EachTag_TearsOffItsLimb(string partName)
    {
        var w = new CombatWorld();
        var owner = w.Human;
        var rig = w.Rig(3);
        var p = rig.Player;
        w.Arm(owner, WeaponKind.Bat);
        var body = partName switch
        {
            "RightForearm" => rig.RightForearm,
            "LeftForearm" => rig.LeftForearm,
            "RightLeg" => rig.RightLeg,
            "LeftLeg" => rig.LeftLeg,
            _ => rig.Chest,
        };
        var collider = CombatWorld.ColliderOf(body);
        // A torn-off limb appears as a new object at the scene's root, so collecting the new roots
        // around the strike catches it.
        var thrown = w.NewRoots(() => CombatWorld.Strike(owner.BaseballBat_Right, collider));

        Assert.False(owner.BaseballBat_Right.once);
        var expected = partName switch
        {
            "RightForearm" => (p.SkinnedRIGHT_Arm, w.Manager.RightArm),
            "LeftForearm" => (p.SkinnedLEFT_Arm, w.Manager.LeftArm),
            "RightLeg" => (p.SkinnedRIGHT_Leg, w.Manager.RightLeg),
            "LeftLeg" => (p.SkinnedLEFT_Leg, w.Manager.LeftLeg),
            _ => ((GameObject?)null, (Transform?)null),
        };
        if (expected.Item1 == null)
        {
            // The chest has no limb to lose, so nothing is thrown, though the bat was already
            // shown to be spent.
            Assert.Empty(thrown);
            return;
        }
        Assert.False(expected.Item1.ActiveSelf);
        var clone = Assert.Single(thrown);
        Assert.Equal(expected.Item2!.GameObject.Name, clone.Name);
        // The clone must be moved by physics, or it would hang in the air where the limb was.
        Assert.False(clone.GetComponent<Rigidbody>()!.IsKinematic);
        // The loose limb takes the colour of the hidden one, so it still looks like its fighter's.
        // The clone's renderer sits on its second child.
        Assert.Equal(expected.Item1.GetComponent<SkinnedMeshRenderer>()!.Material.Color,
            clone.Transform.GetChild(1).GetComponent<SkinnedMeshRenderer>()!.Material.Color);
        // The part is gone from the body's contacts: a limb cannot come off twice.
        if (partName.EndsWith("Leg")) Assert.False(collider.GameObject.ActiveInHierarchy);
        else Assert.Equal("Untagged", body.GameObject.Tag);
        Assert.Equal(1, w.Stats.LimbsLost);
    }

    [Fact]
    public void AiContacts_TakeEachWeaponsDamage_AndKillAtExactlyZero()
    {
        var w = new CombatWorld();
        var owner = w.Ai(1);
        var victim = w.Ai(2);
        var chest = CombatWorld.ColliderOf(w.Rig(2).Chest);

        // The shotgun bullet: a fresh copy of the template per shot, owned by the shooter, its contact a pellet's.
        var shot = w.Scene.Clone(w.Manager.Shotgunbullet, default, System.Numerics.Quaternion.Identity);
        var bullet = shot.GetComponent<ItemsHitController>()!;
        bullet.Ply = owner;
        shot.SetActive(true);
        var pellet = shot.GetComponentInChildren<ShotPellet>()!;
        // The pellet has to move at shot speed for its contact to count, and nothing has fired it
        // here.
        pellet.GetComponent<Rigidbody>()!.Velocity = new System.Numerics.Vector3(0, 0, 20f);
        // One point more than the damage leaves exactly 1, the living side of the limit; the
        // shotball below starts at exactly its damage and lands on 0, which already kills.
        victim.Health = WeaponModels.ShotgunDamage + 1;
        w.Engine.Enter(ScriptedContacts.ColliderOf(pellet), chest);
        Assert.Equal(1f, victim.Health);
        Assert.True(victim.Life);
        int at = w.World.Errors.FindIndex(e => e.Line == "2");
        Assert.Equal("1", w.World.Errors[at + 1].Line);

        var ball = w.Scene.Clone(w.Manager.ShotballBullet, default, System.Numerics.Quaternion.Identity).GetComponent<ItemsHitController>()!;
        ball.Ply = owner;
        ball.GameObject.SetActive(true);
        victim.Health = WeaponModels.ShotballDamage;
        // A forearm is struck on purpose: a bat there would take the arm off, so an empty list
        // shows that the shotball does not.
        var thrown = w.NewRoots(() => CombatWorld.Strike(ball, CombatWorld.ColliderOf(w.Rig(2).LeftForearm)));
        // A shotball never tears limbs off; the damage reaches exactly 0 and kills.
        Assert.Empty(thrown);
        Assert.True(victim.IsLeft_ARM);
        Assert.Equal(0f, victim.Health);
        Assert.False(victim.Life);
        Assert.True(victim.IsKill);
        // Kills are counted per weapon, with the weapon kind as index.
        Assert.Equal(1, w.Stats.Kills[(int)WeaponKind.Shotball]);
    }

    [Fact]
    public void AiBatContact_DropsTheBat_EvenWithNoBatFlag_WhileAChairWithNoFlagDoesNotReopenTheSensor()
    {
        var w = new CombatWorld();
        var owner = w.Ai(1);
        w.Arm(owner, WeaponKind.Bat);
        // The bat is still in the hand while its flag says otherwise. The contact must drop it and
        // reopen the sensor all the same.
        owner.Is_BASEBALL_RIGHT = false;
        CombatWorld.Strike(owner.BaseballBat_Right, CombatWorld.ColliderOf(w.Rig(2).Chest));
        Assert.False(owner.BaseballBat_Right.GameObject.ActiveSelf);
        w.Run(0.4);
        Assert.True(owner.ItemControl.once);

        w.Arm(owner, WeaponKind.Chair);
        // The same mismatch ends differently for the chair: it disappears from the hand, but the
        // sensor stays closed, so reopening depends on this flag.
        owner.Is_CHAIR_RIGHT = false;
        CombatWorld.Strike(owner.Chair_Right, CombatWorld.ColliderOf(w.Rig(3).Chest));
        Assert.False(owner.Chair_Right.GameObject.ActiveSelf);
        w.Run(0.4);
        Assert.False(owner.ItemControl.once);
    }

    [Fact]
    public void SpentBat_SwingsWithoutEffect()
    {
        var w = new CombatWorld();
        var owner = w.Ai(1);
        var victim = w.Ai(2);
        w.Arm(owner, WeaponKind.Bat);
        // Spends the bat by hand, without a contact, so it stays in the owner's hand.
        owner.BaseballBat_Right.once = false;
        float health = victim.Health;

        owner.HIT();
        // Lets the swing get under way before the contact; the longer run after it carries the
        // attack to its end.
        w.Run(0.15);
        CombatWorld.Strike(owner.BaseballBat_Right, CombatWorld.ColliderOf(w.Rig(2).RightForearm));
        w.Run(0.5);

        Assert.True(victim.IsRight_ARM);
        Assert.Equal(health, victim.Health);
        Assert.True(owner.BaseballBat_Right.GameObject.ActiveSelf);
        Assert.True(owner.Is_BASEBALL_RIGHT);
        // The attack still ends limp, as every attack of a spent bat does, and re-arms the zone.
        Assert.Equal(5f, owner.RightShoulder.AngularXDrive.PositionSpring);
        Assert.True(owner.HitCollider1.ActiveSelf);
    }

    [Fact]
    public void PelletsResolveTheBulletsOneContact_OnlyAtShotSpeed_AndNeverOnASensor()
    {
        var w = new CombatWorld();
        var copy = w.Scene.Clone(w.Manager.Shotgunbullet, default, System.Numerics.Quaternion.Identity);
        copy.GetComponent<ItemsHitController>()!.Ply = w.Human;
        copy.SetActive(true);
        var pellets = copy.GetComponentsInChildren<ShotPellet>();
        Assert.Equal(Templates.PelletCount, pellets.Count);
        var victim = w.Rig(2);
        // Sets a pellet's speed directly, since these copies are never fired.
        void Fly(ShotPellet p, float speed) => p.GetComponent<Rigidbody>()!.Velocity = new System.Numerics.Vector3(0, 0, speed);

        // At speed 2 the contact is ignored, and the bullet is not spent by it.
        Fly(pellets[0], 2f);
        w.Engine.Enter(ScriptedContacts.ColliderOf(pellets[0]), CombatWorld.ColliderOf(victim.RightForearm));
        Assert.True(victim.Player.IsRight_ARM);
        Fly(pellets[0], 20f);
        // Fast enough now, but the collider is the victim's pick-up sensor, which must not use up
        // the shot.
        w.Engine.Enter(ScriptedContacts.ColliderOf(pellets[0]), victim.Player.ItemControl.GetComponent<Collider>()!);
        Assert.True(copy.GetComponent<ItemsHitController>()!.once);
        w.Engine.Enter(ScriptedContacts.ColliderOf(pellets[0]), CombatWorld.ColliderOf(victim.RightForearm));
        Fly(pellets[1], 20f);
        // The second pellet is just as fast, yet the first has spent the contact that all pellets
        // of a bullet share, so the left arm stays on.
        w.Engine.Enter(ScriptedContacts.ColliderOf(pellets[1]), CombatWorld.ColliderOf(victim.LeftForearm));
        Assert.False(victim.Player.IsRight_ARM);
        Assert.True(victim.Player.IsLeft_ARM);
    }
}
