using System.Numerics;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Fighter;

/// <summary>An AI fighter's swing on the real rig and physics, set off by an enemy's body entering its melee zone.</summary>
[Collection(GameCollection.Name)]
public class SwingAimTests
{
    /// <summary>
    /// Found in seeded matches: an AI fighter swung the moment an enemy's body entered its zone, wherever in the zone
    /// it stood, and a right-hand bat met an enemy on the fighter's left one time in seven. It winds up towards that
    /// enemy now, until the enemy stands where the hand's swing sweeps through, and the swing lands.
    /// </summary>
    [Theory]
    [InlineData(WeaponKind.Bat, -0.7f)]
    [InlineData(WeaponKind.Chair, -0.7f)]
    [InlineData(WeaponKind.Bat, 0.7f)]
    public void AiSwing_TurnsToTheEnemyThatSetItOff_AndLands(WeaponKind weapon, float enemyToTheRight)
    {
        var w = new CombatWorld();
        w.Run(1);
        var p = w.Ai(1);
        var enemy = w.Ai(2);
        // The swinging fighter runs its own step; both stand still, so only the swing's turn brings the weapon round.
        p.Enabled = true;
        p.MoveSpeed = 0f;
        w.Arm(p, weapon);
        w.Run(0.5);

        var hips = p.myRb.Transform;
        hips.Rotation = Quaternion.Identity;
        enemy.myRb.Transform.Position = hips.Position + new Vector3(enemyToTheRight, 0f, 0.9f);
        enemy.myRb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        p.HitCollider1.GetComponent<HitTrigger>()!.Enabled = true;
        p.HitCollider1.SetActive(true);
        w.Run(1);

        Assert.Equal(1, w.Stats.AiSwings);
        Assert.Equal(1, w.Stats.AiSwingHits);
    }
}
