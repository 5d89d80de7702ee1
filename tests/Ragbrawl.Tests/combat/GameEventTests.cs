/*
 * Checks which GameEvents a fight raises, in what order and with which fields, and that the match
 * statistics count the same actions. Each test builds a CombatWorld, has Record attach a listener
 * before anything happens, then drives one contact or one attack and compares the collected list
 * with the expected kinds.
 */
using Ragbrawl.Content;

namespace Ragbrawl.Tests.Combat;

[Collection(GameCollection.Name)]
public class GameEventTests
{
    /// <summary>
    /// The returned list is live: the listener goes on appending to it while the world runs, so
    /// callers read it after acting.
    /// </summary>
    private static List<GameEvent> Record(CombatWorld w)
    {
        var heard = new List<GameEvent>();
        w.Scene.Events<GameEvent>().Listen((in GameEvent e) => heard.Add(e));
        return heard;
    }

    [Fact]
    public void AKillingContact_RaisesTheHitThenTheKill_NamingOwnerVictimWeaponAndPart()
    {
        var w = new CombatWorld();
        var owner = w.Ai(1);
        var victim = w.Ai(2);
        var chest = CombatWorld.ColliderOf(w.Rig(2).Chest);
        var heard = Record(w);

        var ball = w.Scene.Clone(w.Manager.ShotballBullet, default, System.Numerics.Quaternion.Identity).GetComponent<ItemsHitController>()!;
        ball.Ply = owner;
        // A contact is told to running behaviours only: the copy flies, as a fired one does.
        ball.GameObject.SetActive(true);
        // Exactly one ball's damage is left, so the single strike must produce both the hit and
        // the kill.
        victim.Health = WeaponModels.ShotballDamage;
        CombatWorld.Strike(ball, chest);

        Assert.Equal(new[] { GameEventKind.Hit, GameEventKind.Kill }, heard.Select(e => e.Kind));
        Assert.All(heard, e => Assert.True(e.Fighter == owner && e.Other == victim && e.Weapon == WeaponKind.Shotball));
        Assert.Equal(KillCause.Shotball, heard[1].Cause);
        Assert.Equal(chest.AttachedRigidbody!.Transform, heard[0].Part);
        Assert.Equal(1, w.Stats.Kills[(int)WeaponKind.Shotball]);
    }

    [Fact]
    public void TakingAndSwingingABat_RaisesPickupAttackAndSwing_ForThatFighter()
    {
        var w = new CombatWorld();
        var fighter = w.Ai(1);
        var heard = Record(w);
        w.Arm(fighter, WeaponKind.Bat);
        fighter.HIT();
        w.Run(0.3);

        var kinds = heard.Where(e => e.Fighter == fighter).Select(e => e.Kind).ToList();
        // Just the first three are compared, since the 0.3 s run may go on to raise more, such as
        // a hit.
        Assert.Equal(new[] { GameEventKind.Pickup, GameEventKind.AttackStarted, GameEventKind.SwingStarted }, kinds.Take(3));
        Assert.All(heard.Take(3), e => Assert.Equal(WeaponKind.Bat, e.Weapon));
        Assert.Equal(1, heard[0].Count);
        Assert.Equal((1, 1, 1), (w.Stats.PickupsOf(WeaponKind.Bat), w.Stats.Attacks, w.Stats.AiAttacks));
    }
}
