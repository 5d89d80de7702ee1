using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Combat;

/// <summary>The combat's forces on the real physics: what a throw, a death and a shot look like.</summary>
[Collection(GameCollection.Name)]
public class FightPhysicsTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void TornOffArm_IsThrownAFewMetresUp_AndComesDownNearby()
    {
        var w = new CombatWorld();
        w.Run(2);
        var p = w.Ai(3);
        var from = p.RightShoulder.Transform.Position;
        var arm = w.NewRoots(p.LOSS_RIGHTARM).Single();
        float top = from.Y;
        for (int i = 0; i < 180; i++)
        {
            w.Step();
            top = MathF.Max(top, arm.Transform.Position.Y);
        }
        Assert.InRange(top - from.Y, 1.5f, 4f);
        Assert.InRange(arm.Transform.Position.Y, -0.05f, 0.5f);
        Assert.True(Flat(from, arm.Transform.Position) < 3f);
    }

    [Fact]
    public void KilledFighter_FallsLimp_AndLiesOnTheFloor()
    {
        var w = new CombatWorld();
        w.Run(2);
        var p = w.Ai(3);
        w.Arm(p, WeaponKind.Shotgun);
        w.Run(0.5);
        p.MyKill();
        w.Run(4);
        foreach (var body in p.GameObject.GetComponentsInChildren<Rigidbody>())
            Assert.InRange(body.Transform.Position.Y, 0f, 0.6f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void FighterKilledStandingStill_IsDownWithinTwoSeconds(int who)
    {
        // Balanced on two straight legs, a still corpse used to stand for seconds, and for good when it leaned on the winner.
        var w = new CombatWorld();
        w.Run(1);
        var rig = w.Rig(who);
        rig.Player.Enabled = false;
        rig.Hips.IsKinematic = false;
        for (int i = 0; i < 60; i++)
        {
            rig.Hips.Velocity = Vector3.Zero;
            w.Step();
        }
        rig.Player.Enabled = true;
        rig.Player.MyKill();
        w.Run(2);
        Assert.InRange(rig.Chest.Transform.Position.Y, 0f, 0.5f);
        Assert.InRange(rig.Head.Transform.Position.Y, 0f, 0.6f);
    }

    [Fact]
    public void AiShot_SendsThePelletsAlongTheBodysHeading_AndTheBallLeavesItsCannonCleanly()
    {
        var w = new CombatWorld();
        w.Run(2);
        var gunner = w.Ai(4);
        w.Arm(gunner, WeaponKind.Shotgun);
        w.Run(0.3);
        var bullet = w.NewRoots(gunner.HIT).Single(r => r.Name == "Shotgunbullet");
        var heading = gunner.myRb.Transform.Forward;
        w.Step(3);
        var pellets = bullet.GetComponentsInChildren<ShotPellet>().ToList();
        foreach (var pellet in pellets)
        {
            var v = pellet.GetComponent<Rigidbody>()!.Velocity;
            Assert.InRange(v.Length(), 20f, 40f);
            Assert.True(Vector3.Dot(Vector3.Normalize(v), heading) > 0.95f);
            Assert.True(pellet.GetComponent<Collider>()!.IsInWorld);
        }
        // Drag spends them before the bullet expires: each then leaves the trigger pass while it drifts on.
        var spentAt = new Dictionary<ShotPellet, float>();
        for (int i = 0; i < 170 && spentAt.Count < pellets.Count; i++)
        {
            w.Step();
            foreach (var pellet in pellets)
            {
                if (spentAt.ContainsKey(pellet) || pellet.IsDestroyed || pellet.GetComponent<Collider>()!.IsInWorld) continue;
                spentAt[pellet] = pellet.GetComponent<Rigidbody>()!.Velocity.Length();
            }
        }
        Assert.Equal(pellets.Count, spentAt.Count);
        Assert.All(spentAt.Values, speed => Assert.InRange(speed, 0.1f, ShotPellet.MinHitSpeed));

        // Facing the open edge, nothing but the cannon itself could stop the ball at once.
        var cannoneer = w.Ai(4);
        w.Run(3);
        w.Arm(cannoneer, WeaponKind.Shotball);
        cannoneer.myRb.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        w.Step(2);
        var ball = w.NewRoots(cannoneer.HIT).Single(r => r.Name == "ShotballBullet");
        w.Step(4);
        var speed = ball.GetComponent<Rigidbody>()!.Velocity;
        Assert.InRange(speed.Length(), 7f, 14f);
        Assert.True(speed.X > 6f);
    }
}
