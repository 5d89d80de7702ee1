/*
 * Checks that a held shotgun is turned to the fighter's heading rather than the arm's pose, by
 * comparing its muzzle flash child with the rest position turned by that heading, and that the
 * grip returns when the fighter is down.
 */
using System.Numerics;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Presentation;

[Collection(GameCollection.Name)]
public class HeldGunAimTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeldShotgun_PointsAlongTheHeadingFromTheHand_AndFallsBackToItsGripWhenTheFighterIsDown(bool left)
    {
        var w = new CombatWorld();
        var p = w.Human;
        if (left) p.IsRight_ARM = false;
        // The rest pose, before the pick-up's frame aims the gun.
        var gun = (left ? p.ShotGun_Left : p.ShotGun_Right).Transform;
        // Must be read before Arm, since aiming changes this local position; it serves both the
        // expected muzzle point and the final check.
        var restFlash = gun.GetChild(0).LocalPosition;
        var collider = gun.GetComponent<BoxCollider>()!;
        var colliderRest = collider.Transform.LocalRotation;
        w.Arm(p, WeaponKind.Shotgun);
        w.Run(0.3);

        var heading = p.myRb.Transform.Rotation;
        var barrelEnd = gun.GetChild(0).Position;
        var expected = gun.Position + Vector3.Transform(restFlash, heading);
        Assert.True(Vector3.Distance(expected, barrelEnd) < 1e-3f, $"flash at {barrelEnd}, expected {expected}");
        // Level with the heading and ahead of the hand, whatever the arm's pose.
        var along = Vector3.Normalize(barrelEnd - gun.Position);
        Assert.True(Vector3.Dot(along, p.myRb.Transform.Forward) > 0.99f);
        // Aiming may move what is seen but must leave the collider's local rotation at rest.
        Assert.Equal(colliderRest, collider.Transform.LocalRotation);

        p.Life = false;
        w.Step();
        Assert.Equal(restFlash, gun.GetChild(0).LocalPosition);
    }
}
