/*
 * Puts fighters through limb losses and deaths and checks what remains of them: flags, colliders,
 * joint springs, shown weapons, counters and the parts thrown off. The tests build their own
 * CombatWorld, hand out weapons with Arm, then call the LOSS_ methods, MyKill or a weapon strike
 * directly. NewRoots runs such a call and gives back the root objects that it made, in order. Run
 * and Step then move time on, so that delayed poses and expiries get their chance to happen before
 * the checks.
 */
using Ragbrawl.Platform;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Fighter;

/// <summary>
/// Sharing the GameCollection name keeps xUnit from running these tests in parallel with others of
/// that collection.
/// </summary>
[Collection(GameCollection.Name)]
public class DismembermentTests
{
    /// <summary>
    /// IsLoss acts as the permission to lose more. A leg leaves it true for the human, the first
    /// arm clears it, and the later calls then throw nothing. For the AI it is still true after
    /// four losses.
    /// </summary>
    [Fact]
    public void HumanFighter_LosesOneArmOnly_AndNoLimbAfterIt_WhileAnAiLosesAllFour()
    {
        var w = new CombatWorld();
        var human = w.Human;
        human.LOSS_LEFTLEG();
        Assert.True(human.IsLoss);
        human.LOSS_RIGHTARM();
        Assert.False(human.IsLoss);
        Assert.False(human.IsRight_ARM);
        var after = w.NewRoots(() =>
        {
            human.LOSS_LEFTARM();
            human.LOSS_RIGHTLEG();
        });
        // The refused calls must leave no trace at all: no thrown part, the left arm still owned
        // and the right leg still shown.
        Assert.Empty(after);
        Assert.True(human.IsLeft_ARM);
        Assert.True(human.SkinnedRIGHT_Leg.ActiveSelf);

        var ai = w.Ai(1);
        var thrown = w.NewRoots(() =>
        {
            ai.LOSS_RIGHTARM();
            ai.LOSS_LEFTARM();
            ai.LOSS_RIGHTLEG();
            ai.LOSS_LEFTLEG();
        });
        // The comparison is ordered, so the names must follow the order of the four calls above.
        Assert.Equal(new[] { "RightArm", "LeftArm", "RightLeg", "LeftLeg" }, thrown.Select(t => t.Name));
        Assert.True(ai.IsLoss);
        Assert.False(ai.IsRight_ARM || ai.IsLeft_ARM);
        Assert.All(ai.RightArmSkinned.Concat(ai.LeftArmSkinned), o => Assert.False(o.ActiveSelf));
        Assert.False(ai.Right_Kolband!.ActiveSelf);
        // Two limbs from the human and four from the AI make six; the human's two refused calls
        // add nothing.
        Assert.Equal(6, w.Stats.LimbsLost);
    }

    [Fact]
    public void ArmLoss_DropsWhatTheHandHeld_SwitchingZonesOffForTheHumanOnly()
    {
        // A new world for both rounds, so the human's losses cannot carry over into the AI's.
        foreach (bool ai in new[] { false, true })
        {
            var w = new CombatWorld();
            var p = ai ? w.Ai(1) : w.Human;
            w.Arm(p, WeaponKind.Bat);
            Assert.True(p.HitCollider1.ActiveSelf);
            p.LOSS_RIGHTARM();
            Assert.False(p.BaseballBat_Right.GameObject.ActiveSelf);
            Assert.False(p.Items);
            Assert.True(p.ItemControl.once);
            // The hand's weapon flag goes with it: a flag left set swung the hidden bat with the missing arm.
            Assert.False(p.Is_BASEBALL_RIGHT);
            // So do the arm's colliders and its tag, the upper arm's too.
            foreach (var part in new Component[] { p.RightShoulder, p.RightArm })
            {
                Assert.All(part.GameObject.GetComponents<Collider>(), c => Assert.False(c.Enabled));
                Assert.Equal("Untagged", part.GameObject.Tag);
            }
            // The expected value is the loop flag itself: the AI's zone stays on after the loss,
            // the human's goes off.
            Assert.Equal(ai, p.HitCollider1.ActiveSelf);
            if (!ai) Assert.False(p.HitArea1.GameObject.ActiveSelf);

            // An empty hand's arm still comes off, and the weapon in the other hand stays.
            var q = w.Ai(2);
            // The chair sits in the right hand, so the left arm lost next is the empty one.
            w.Arm(q, WeaponKind.Chair);
            var thrown = w.NewRoots(q.LOSS_LEFTARM);
            Assert.Single(thrown);
            Assert.False(q.IsLeft_ARM);
            Assert.True(q.Items);
            Assert.True(q.Chair_Right.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShotgunHand_LostBetweenShots_ShowsNoGunAtTheEmptyShoulder_AndFiresNoMore(bool right)
    {
        var w = new CombatWorld();
        var p = w.Ai(1);
        // Clearing the flag before Arm makes the gun go to the left hand, without throwing a limb.
        if (!right) p.IsRight_ARM = false;
        w.Arm(p, WeaponKind.Shotgun);
        var gun = right ? p.ShotGun_Right : p.ShotGun_Left;
        Assert.True(gun.GameObject.ActiveSelf);
        // The shot starts a delayed re-pose, and the arm must go before that fires. The half
        // second run below then carries time well past it.
        p.HIT();
        if (right) p.LOSS_RIGHTARM();
        else p.LOSS_LEFTARM();
        // The shot's re-pose 0.2 s later finds the arm gone.
        w.Run(0.5);
        Assert.False(gun.GameObject.ActiveSelf);
        // Only the bullet's name is ruled out, so the check does not depend on whatever else HIT
        // may create.
        Assert.DoesNotContain(w.NewRoots(p.HIT), r => r.Name == "Shotgunbullet");
    }

    [Fact]
    public void UpperArm_IsTaggedAsItsArm_SoABlowThereTearsTheArmOff_EvenAfterALegLoss()
    {
        var w = new CombatWorld();
        var owner = w.Ai(1);
        var victim = w.Ai(2);
        w.Arm(owner, WeaponKind.Bat);
        // The leg goes first to show that one earlier loss does not shield an AI's arm from the
        // next blow.
        victim.LOSS_RIGHTLEG();
        var upperArm = w.Rig(2).RightUpperArm;
        Assert.Equal("RIGHTARM", upperArm.GameObject.Tag);
        // The blow lands on the upper arm's collider, yet the flag that falls is the whole right
        // arm's. The tag is what links the two.
        CombatWorld.Strike(owner.BaseballBat_Right, CombatWorld.ColliderOf(upperArm));
        Assert.False(victim.IsRight_ARM);
    }

    [Theory]
    [InlineData(WeaponKind.Chair)]
    [InlineData(WeaponKind.Bat)]
    public void KilledMidSwing_StaysLimp(WeaponKind kind)
    {
        // The swing's pending return pose used to stiffen the corpse again (springs 450 to 550 from 0.25 s on).
        var w = new CombatWorld();
        var p = w.Ai(1);
        w.Arm(p, kind);
        w.Step();
        p.HIT();
        // At 0.15 s the swing is under way and its return pose, due from 0.25 s, is still pending.
        // The 1.0 s run after the kill ends at 1.15 s, so a return pose that was not stopped would
        // show in the springs.
        w.Run(0.15);
        p.MyKill();
        w.Run(1.0);
        foreach (var joint in new[] { p.Pecho, p.RightShoulder, p.RightArm, p.LeftShoulder, p.LeftArm })
        {
            // Both drives are checked, since a joint left stiff about one axis would still hold
            // the body up.
            Assert.Equal(Player.DeadSpring, joint.AngularXDrive.PositionSpring);
            Assert.Equal(Player.DeadSpring, joint.AngularYZDrive.PositionSpring);
        }
        Assert.False(p.HitCollider1.ActiveSelf);
    }

    [Fact]
    public void MyKill_LaysTheFighterDown_AndASecondCallOnlyHidesTheBarAndTheWeapons()
    {
        var w = new CombatWorld();
        w.World.Tap();
        w.Run(1.2);
        var p = w.Ai(2);
        w.Arm(p, WeaponKind.Shotgun);
        // Taken before the kill, because the agent is destroyed by it and the test needs the
        // reference to prove that.
        var agent = p.NavMESH!.GameObject;

        p.MyKill();
        w.Step();

        Assert.False(p.Life);
        Assert.True(p.IsKill);
        Assert.False(p.Enabled);
        // One death leaves the count at 4 with one entry in killedPlayers. The two repeat calls
        // below must leave both as they are, or a fighter would be counted dead twice.
        Assert.Equal(4, w.Manager.plyValue);
        Assert.Equal(new[] { p.Transform }, w.Manager.killedPlayers);
        Assert.All(p.GameObject.GetComponentsInChildren<Collider>(), c => Assert.Equal(1, c.GameObject.Layer));
        Assert.False(p.myRb.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(RigidbodyConstraints.None, p.myRb.Constraints);
        Assert.True(agent.IsDestroyed);
        Assert.False(p.ShotGun_Right.GameObject.ActiveSelf || p.ShotGun_Right.once);
        Assert.False(p.ItemControl.GameObject.ActiveSelf || p.HitCollider2.ActiveSelf || p.MyAnim.GameObject.ActiveSelf);
        Assert.False(p.HealtImg!.GameObject.ActiveSelf);
        // The aim pose's stiff springs are gone: the body falls as a rag.
        Assert.All(new[] { p.Pecho, p.RightShoulder, p.RightArm, p.LeftShoulder, p.LeftArm },
            j => Assert.Equal((Player.DeadSpring, Player.DeadSpring), (j.AngularXDrive.PositionSpring, j.AngularYZDrive.PositionSpring)));

        // Both are switched back on by hand so that the second call has something to hide. The
        // chair was never this fighter's weapon, so the hiding cannot be limited to the one it
        // held.
        p.HealtImg.GameObject.SetActive(true);
        p.Chair_Left.GameObject.SetActive(true);
        p.MyKill();
        Assert.False(p.HealtImg.GameObject.ActiveSelf);
        Assert.False(p.Chair_Left.GameObject.ActiveSelf);
        Assert.Equal(4, w.Manager.plyValue);
        Assert.Single(w.Manager.killedPlayers);

        // A weapon strike that kills clears the victim's flag after the kill: the body is still dead.
        p.IsKill = false;
        // With IsKill cleared, that flag alone cannot be what stops a second count.
        p.MyKill();
        Assert.Equal(4, w.Manager.plyValue);
        Assert.Single(w.Manager.killedPlayers);
    }

    [Fact]
    public void HumanDeath_FailsTheLevelAtOnce_WithAMediumPulse_AndStopsSteeringAndTheCamera()
    {
        var w = new CombatWorld();
        w.World.Tap();
        w.Run(1.2);
        var follow = w.World.Parts.GameplayCamera.GetComponent<CameraFollow>()!;
        // Checked before the death, so that the disabled state below can only come from what
        // happens after it.
        Assert.True(follow.Enabled);

        w.Human.MyKill();

        // The text must match the logged spelling letter for letter.
        Assert.True(w.Logged("Failled"));
        Assert.True(w.World.Parts.Hud.FailPanel.ActiveSelf);
        Assert.False(w.Manager.touch.GameObject.ActiveSelf);
        Assert.False(follow.Enabled);
        Assert.Contains(w.Debug, l => l.StartsWith("haptic Medium", StringComparison.Ordinal));
        Assert.Equal(4, w.Manager.plyValue);
    }

    /// <summary>
    /// The call under test is LOSS_HEAD, which takes the whole body apart: four limbs, the head and
    /// the hips.
    /// </summary>
    [Fact]
    public void LossHips_ThrowsSixPartsWearingTheHeadsMaterial_AndKills()
    {
        var w = new CombatWorld();
        var p = w.Ai(3);
        var thrown = w.NewRoots(p.LOSS_HEAD);

        // The order matters to the loop below, which tells limbs from head and hips by index.
        Assert.Equal(new[] { "RightArm", "LeftArm", "RightLeg", "LeftLeg", "Head", "Hips" }, thrown.Select(t => t.Name));
        for (int i = 0; i < 6; i++)
        {
            var part = thrown[i];
            // Indexes 0 to 3 are limbs, whose skinned renderer sits on their second child. Indexes
            // 4 and 5, head and hips, carry the renderer on their own root.
            Renderer r = i < 4 ? part.Transform.GetChild(1).GetComponent<SkinnedMeshRenderer>()! : part.GetComponent<Renderer>()!;
            Assert.Same(p.myMaterial, r.Material);
            Assert.False(part.GetComponent<Rigidbody>()!.IsKinematic);
            // The templates' own expiry comes with every copy.
            Assert.NotNull(part.GetComponent<DeleteObj>());
        }
        // The fighter's own meshes must vanish as the copies appear, or the parts would be seen
        // twice.
        Assert.All(new[] { p.SkinnedRIGHT_Arm, p.SkinnedLEFT_Arm, p.SkinnedRIGHT_Leg, p.SkinnedLEFT_Leg, p.SkinnedHEAD, p.SkinnedHIPS },
            s => Assert.False(s.ActiveSelf));
        Assert.All(new[] { p.RightArm.GameObject, p.LeftArm.GameObject, p.Head.GameObject, p.myRb.GameObject }, o => Assert.Equal("Untagged", o.Tag));
        Assert.True(p.IsKill);
        Assert.False(p.Life);

        // The extra 0.1 s carries the run past the expiry time instead of ending right on it.
        w.Run(Ragbrawl.Content.CosmeticExpiry.PartSeconds + 0.1);
        Assert.All(thrown, t => Assert.True(t.IsDestroyed));
    }
}
