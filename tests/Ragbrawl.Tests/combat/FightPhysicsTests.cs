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

    /// <summary>Fires its fighter's <c>HIT</c> once, from inside a physics step, as a hit zone's trigger does.</summary>
    private sealed class StepTrigger : Behaviour
    {
        public Player? Fighter;

        protected override void FixedUpdate()
        {
            Fighter?.HIT();
            Fighter = null;
        }
    }

    [Theory]
    [InlineData(true, 1f / 60f)]
    [InlineData(false, 1f / 60f)]
    [InlineData(false, 1f / 3f)]
    public void AiShot_LeavesAtTheFramesPace_FromAPhysicsStepToo_AndAStalledFramePushesNoHarderThanOneAt30(bool fromStep, float frame)
    {
        // From a trigger inside the step the push read the step's 0.02 s: 34.5 m/s where 60 frames a second give 28.8.
        var w = new CombatWorld();
        w.Run(2);
        var gunner = w.Ai(4);
        w.Arm(gunner, WeaponKind.Shotgun);
        w.Run(0.3);
        var made = w.NewRoots(() =>
        {
            if (fromStep)
            {
                w.Scene.Create("trigger").AddComponent<StepTrigger>().Fighter = gunner;
                w.Engine.Frame(frame);
            }
            else
            {
                // Started in the frame's own handlers, after a frame that took this long.
                w.Engine.Frame(frame);
                gunner.HIT();
            }
            w.Step();
        });
        var bullet = made.Single(r => r.Name == "Shotgunbullet").GetComponent<Rigidbody>()!;
        float expected = 12950000f * MathF.Min(frame, Player.MaxPushDeltaTime) / Ragbrawl.Content.Templates.BulletMass * GameTime.FixedStep;
        var v = bullet.Velocity;
        Assert.Equal(expected, new Vector2(v.X, v.Z).Length(), 0.5f);
    }
}
