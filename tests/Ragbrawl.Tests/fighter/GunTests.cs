/*
 * Fires the shotgun and the shotball cannon through HIT and checks bullets, flashes, the
 * ammunition label, joint poses, kills and how the weapon is put away. A test arms a fighter in a
 * fresh CombatWorld, catches what a shot creates with NewRoots, and uses Run to pass the delays
 * that follow: re-pose, aim, sensor reopening and expiry. The human and AI cases differ, since
 * only the human's shots change the label and only the AI's balls carry a hit component.
 */
using Ragbrawl.Platform;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Fighter;

/// <summary>
/// Same collection as the other game tests, so xUnit does not run them side by side.
/// </summary>
[Collection(GameCollection.Name)]
public class GunTests
{
    /// <summary>
    /// Keeps the order of creation while picking out one kind of object from a mixed list.
    /// </summary>
    private static List<GameObject> Named(List<GameObject> made, string name) => made.Where(m => m.Name == name).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HumanShotgun_FiresFourShotsCountingDown_ThenPutsTheGunAway(bool left)
    {
        var w = new CombatWorld();
        var p = w.Human;
        // Without a right arm the gun goes to the left hand, so one test covers both sides.
        if (left) p.IsRight_ARM = false;
        w.Arm(p, WeaponKind.Shotgun);
        var gun = left ? p.ShotGun_Left : p.ShotGun_Right;
        Assert.Equal("= 4", w.Manager.bulletValue.Text);
        // Lets the delayed aim pose settle before the first shot.
        w.Run(0.2);

        var labels = new List<string>();
        for (int shot = 0; shot < 4; shot++)
        {
            var made = w.NewRoots(p.HIT);
            labels.Add(w.Manager.bulletValue.Text);
            // The flash comes first and the bullet second; the indexes used below rest on this
            // order.
            Assert.Equal(new[] { "Flash", "Shotgunbullet" }, made.Select(m => m.Name));
            var bullet = made[1];
            Assert.Equal(p.GameObject.Layer, bullet.Layer);
            // The bullet points back to its shooter.
            Assert.Same(p, bullet.GetComponent<ItemsHitController>()!.Ply);
            // The gun arm hangs loose after each shot until the hold pose comes back.
            var arm = left ? p.LeftArm : p.RightArm;
            // The fourth shot is left out because it empties the gun and goes to the default
            // stance instead.
            if (shot < 3) Assert.Equal(JointMotion.Free, arm.AngularXMotion);
            // Shots come at least a second apart in play (the release cooldown, the AI zone's re-arm).
            w.Run(0.35);
            // The flash is gone by now; the bullet lasts.
            Assert.True(made[0].IsDestroyed);
            Assert.False(bullet.IsDestroyed);
        }

        Assert.Equal(new[] { "= 3", "= 2", "= 1", "= 0" }, labels);
        Assert.Equal(4, w.Stats.Shots);

        Assert.False(gun.GameObject.ActiveSelf);
        Assert.False(w.Manager.BulletImgParent.ActiveSelf);
        Assert.False(p.HitArea2.GameObject.ActiveSelf);
        Assert.False(p.Items);
        Assert.False(p.Is_SHOTGUN_RIGHT || p.Is_SHOTGUN_LEFT);
        // The default stance: both zones off, the right arm back on its soft springs.
        Assert.False(p.HitCollider1.ActiveSelf || p.HitCollider2.ActiveSelf);
        // 22 is the default stance's spring, against 1500 while aiming.
        Assert.Equal(22f, p.RightShoulder.AngularXDrive.PositionSpring);
        // The sensor reopened 0.35 s after the last shot, and no re-pose brought the gun back.
        Assert.True(p.ItemControl.once);
        Assert.False(gun.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The runs stop just past each delay. At 0.21 s after the shot the joint is locked again with
    /// a spring of 30; at 0.33 s the aim has raised it to 1500.
    /// </summary>
    [Fact]
    public void NonFinalShot_ReposesAfterAFifthOfASecond_AndTheRightHandAimsATenthLater()
    {
        var w = new CombatWorld();
        var p = w.Ai(1);
        w.Arm(p, WeaponKind.Shotgun);
        w.Run(0.15);
        Assert.Equal(1500f, p.RightShoulder.AngularXDrive.PositionSpring);
        p.HIT();
        Assert.Equal(JointMotion.Free, p.RightShoulder.AngularYMotion);
        w.Run(0.21);
        Assert.Equal(JointMotion.Locked, p.RightShoulder.AngularYMotion);
        Assert.Equal(30f, p.RightShoulder.AngularXDrive.PositionSpring);
        w.Run(0.12);
        Assert.Equal(1500f, p.RightShoulder.AngularXDrive.PositionSpring);
        // One shot taken from the four loaded.
        Assert.Equal(3, p.ShotgunBulletValue);
    }

    [Fact]
    public void ShotKills_TheRecordedEnemy_ThenNobodyUntilAnotherEntersTheZone()
    {
        var w = new CombatWorld();
        var p = w.Human;
        var victim = w.Ai(2);
        w.Arm(p, WeaponKind.Shotgun);
        var zone = p.HitCollider2.GetComponent<HitTrigger>()!;
        // These three values are set by hand, so no enemy has to walk into the zone for the shot
        // to have a target.
        zone.Temp = victim.GameObject;
        p.IsHitActive = true;
        p.HitEnemy = victim;

        p.HIT();
        Assert.False(victim.Life);
        // The victim is dead by Life, while IsKill is already clear again after the strike.
        Assert.False(victim.IsKill);
        Assert.Null(p.HitEnemy);
        // Both records of the target must be dropped, or the next shot would still have an enemy
        // to act on.
        Assert.Null(zone.Temp);
        Assert.Equal(1, w.Stats.Kills[(int)WeaponKind.Shotgun]);
        Assert.Contains(w.Debug, l => l.StartsWith("haptic Medium", StringComparison.Ordinal));

        p.HIT();
        // Still 4, the count left by the first kill, so the second shot killed nobody.
        Assert.Equal(4, w.Manager.plyValue);
    }

    [Fact]
    public void AiShots_NeverTouchTheAmmunitionDisplay()
    {
        var w = new CombatWorld();
        // A marker text the game would not write, so that a change by an AI's shot shows up.
        w.Manager.bulletValue.Text = "untouched";
        var p = w.Ai(1);
        w.Arm(p, WeaponKind.Shotgun);
        w.Arm(w.Ai(2), WeaponKind.Shotball);
        for (int i = 0; i < 4; i++)
        {
            p.HIT();
            // Longer than the 0.2 s re-pose delay, so the gun is held again before the next shot.
            w.Run(0.25);
        }
        w.Ai(2).HIT();
        Assert.Equal("untouched", w.Manager.bulletValue.Text);
        Assert.False(p.Items);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shotball_FiresTwoBalls_TheHumansWithoutContact_ThenPutsTheCannonAway(bool ai)
    {
        var w = new CombatWorld();
        var p = ai ? w.Ai(1) : w.Human;
        // It needs no hand at all.
        p.IsRight_ARM = false;
        // Both arms are gone, yet Arm must still bring the cannon out.
        p.IsLeft_ARM = false;
        w.Arm(p, WeaponKind.Shotball);
        Assert.True(p.Is_SHOTBALL && p.ShotBall.GameObject.ActiveSelf);
        // Set by hand for both cases: the human's shots count it down to 1 and 0, the AI's must
        // leave it at 2.
        w.Manager.bulletValue.Text = "= 2";

        var labels = new List<string>();
        var made = new List<GameObject>();
        for (int shot = 0; shot < 2; shot++)
        {
            var now = w.NewRoots(p.HIT);
            labels.Add(w.Manager.bulletValue.Text);
            // The flash copy is placed square to the world, whichever way the cannon points.
            Assert.Equal(System.Numerics.Quaternion.Identity, now.Single(m => m.Name == "Flash").Transform.Rotation);
            // The cannon stays after the first ball and is hidden within the second HIT, before
            // any time passes.
            Assert.Equal(shot == 0, p.ShotBall.GameObject.ActiveSelf);
            made.AddRange(now);
            w.Run(0.3);
        }

        Assert.Equal(ai ? new[] { "= 2", "= 2" } : new[] { "= 1", "= 0" }, labels);
        var balls = Named(made, "ShotballBullet");
        Assert.Equal(2, balls.Count);
        Assert.All(balls, b =>
        {
            Assert.Equal(p.GameObject.Layer, b.Layer);
            var contact = b.GetComponent<ItemsHitController>();
            // The AI's ball names its shooter; the human's has no such component.
            if (ai) Assert.Same(p, contact!.Ply);
            else Assert.Null(contact);
        });
        // The flash copies are placed square to the world.
        Assert.False(p.ShotBall.GameObject.ActiveSelf);
        Assert.False(p.Is_SHOTBALL || p.Items);
        if (!ai) Assert.False(p.HitArea2.GameObject.ActiveSelf || w.Manager.BulletImgParent.ActiveSelf);
        // Together with the loop's last 0.3 s this makes 0.7 s since the second ball, by when the
        // sensor is open again.
        w.Run(0.4);
        Assert.True(p.ItemControl.once);
        // Added to the time already run, this takes even the later ball past its expiry.
        w.Run(Ragbrawl.Content.CosmeticExpiry.BallSeconds);
        Assert.All(balls, b => Assert.True(b.IsDestroyed));
        Assert.All(Named(made, "Flash"), f => Assert.True(f.IsDestroyed));
    }
}
