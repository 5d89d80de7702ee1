using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Combat;

[Collection(GameCollection.Name)]
public class MatchStatsTests
{
    [Fact]
    public void LongestIdle_CountsAiFightersStandingWithATarget_AndRestartsWhenOneMovesHalfAMetre()
    {
        Player human = null!, ai = null!, idleNoTarget = null!;
        Transform point = null!;
        var arena = new WeaponsArena((a, _) =>
        {
            human = a.AddFighter(ai: false);
            ai = a.AddFighter(ai: true, new Vector3(4, 0, 0));
            idleNoTarget = a.AddFighter(ai: true, new Vector3(-4, 0, 0));
            point = a.AddTargetPoint(new Vector3(0, 0, 8));
        });
        foreach (var p in new[] { human, ai, idleNoTarget }) p.myRb.IsKinematic = true;
        human.Target = point;
        ai.Target = point;

        arena.Run(1f);
        // Creeping less than half a metre in all still counts as standing.
        ai.myRb.Transform.Position += new Vector3(0.4f, 0, 0);
        arena.Run(1f);
        Assert.InRange(arena.Stats.LongestIdleSeconds, 1.9f, 2.05f);

        ai.myRb.Transform.Position += new Vector3(0.2f, 0, 0);
        arena.Run(1f);
        Assert.InRange(arena.Stats.LongestIdleSeconds, 1.9f, 2.05f);

        // A dead fighter stops counting.
        ai.Life = false;
        arena.Run(3f);
        Assert.InRange(arena.Stats.LongestIdleSeconds, 1.9f, 2.05f);
    }

    [Fact]
    public void Swings_CountOneHitAtMost_ForATouchOfALivingEnemyBeforeTheAttackEnds_SpentWeaponOrNot()
    {
        var w = new CombatWorld();
        var ai = w.Ai(1);
        var humanArm = CombatWorld.ColliderOf(w.Rig(0).LeftForearm);
        var humanChest = CombatWorld.ColliderOf(w.Rig(0).Chest);
        w.Arm(ai, WeaponKind.Bat);
        var bat = ai.BaseballBat_Right;
        w.Step();

        // Untouched: a swing, no hit; a touch after the attack's end is no part of it.
        ai.HIT();
        w.Run(0.8);
        CombatWorld.Strike(bat, humanChest);
        Assert.Equal((1, 0, 1, 0), (w.Stats.Swings, w.Stats.SwingHits, w.Stats.AiSwings, w.Stats.AiSwingHits));

        // Two touches in one swing count one; the human takes no drop, so the bat stays in the hand, spent.
        ai.HitCollider1.SetActive(false);
        ai.HIT();
        CombatWorld.Strike(bat, humanArm);
        CombatWorld.Strike(bat, humanChest);
        Assert.False(bat.once);
        w.Run(0.8);
        // A spent bat still lands its swing.
        ai.HIT();
        CombatWorld.Strike(bat, humanChest);
        Assert.Equal((3, 2, 3, 2), (w.Stats.Swings, w.Stats.SwingHits, w.Stats.AiSwings, w.Stats.AiSwingHits));

        // A corpse is nobody to land on.
        w.Run(0.8);
        var corpse = w.Ai(2);
        corpse.MyKill();
        ai.HIT();
        CombatWorld.Strike(bat, CombatWorld.ColliderOf(w.Rig(2).Chest));
        w.Run(0.8);
        Assert.Equal((4, 2), (w.Stats.Swings, w.Stats.SwingHits));
    }
}
