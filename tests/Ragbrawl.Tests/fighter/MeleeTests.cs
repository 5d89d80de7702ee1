using System.Numerics;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Fighter;

[Collection(GameCollection.Name)]
public class MeleeTests
{
    /// <summary>The target a frame-time loop of <paramref name="passes"/> passes leaves, each pass an nlerp at k × dt.</summary>
    private static Quaternion Passes(Quaternion from, Quaternion goal, float k, float dt, int passes)
    {
        for (int i = 0; i < passes; i++) from = Mathx.Nlerp(from, goal, k * dt);
        return from;
    }

    private static void Near(Quaternion expected, Quaternion actual)
    {
        Assert.True(Vector4.Distance(new Vector4(expected.X, expected.Y, expected.Z, expected.W), new Vector4(actual.X, actual.Y, actual.Z, actual.W)) < 1e-4f,
            $"expected {expected}, got {actual}");
    }

    public enum Stage { BatRightWindUp, BatLeftWindUp, BatRightSwing, BatLeftSwing, ChairRightWindUp, ChairLeftWindUp, ChairRightSwing, ChairLeftSwing }

    /// <summary>Each loop's passes at 1/60 s and 1/30 s: the joint it blends, its goal and rate, and where it starts.</summary>
    public static TheoryData<Stage, float, int> Loops => new()
    {
        { Stage.BatRightWindUp, 1f / 60f, 6 }, { Stage.BatRightWindUp, 1f / 30f, 3 },
        { Stage.BatLeftWindUp, 1f / 60f, 6 }, { Stage.BatLeftWindUp, 1f / 30f, 3 },
        { Stage.BatRightSwing, 1f / 60f, 18 }, { Stage.BatRightSwing, 1f / 30f, 9 },
        { Stage.BatLeftSwing, 1f / 60f, 12 }, { Stage.BatLeftSwing, 1f / 30f, 6 },
        { Stage.ChairRightWindUp, 1f / 60f, 12 }, { Stage.ChairRightWindUp, 1f / 30f, 6 },
        { Stage.ChairLeftWindUp, 1f / 60f, 6 }, { Stage.ChairLeftWindUp, 1f / 30f, 3 },
        { Stage.ChairRightSwing, 1f / 60f, 6 }, { Stage.ChairRightSwing, 1f / 30f, 3 },
        { Stage.ChairLeftSwing, 1f / 60f, 6 }, { Stage.ChairLeftSwing, 1f / 30f, 3 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void FrameTimeLoops_RunTheirPassesInOneFrame_WithTheFactorClampedAtLargeSteps(Stage stage, float dt, int passes)
    {
        var w = new CombatWorld();
        var p = w.Ai(1);
        bool chair = stage >= Stage.ChairRightWindUp;
        bool left = stage.ToString().Contains("Left");
        bool swing = stage.ToString().EndsWith("Swing");
        if (left) p.IsRight_ARM = false;
        w.Arm(p, chair ? WeaponKind.Chair : WeaponKind.Bat);
        w.Engine.Frame(dt);
        var shoulder = left ? p.LeftShoulder : p.RightShoulder;

        (Quaternion goal, float k, Quaternion from) = stage switch
        {
            Stage.BatRightWindUp => (new Quaternion(-1.1f, 0, -0.52f, 1), 35f, new Quaternion(-0.27f, 0, -0.52f, 1)),
            Stage.BatLeftWindUp => (new Quaternion(0.22f, 0, 0.65f, 1), 35f, new Quaternion(-0.27f, 0, 0.52f, 1)),
            Stage.BatRightSwing => (new Quaternion(0.44f, 0, -0.33f, 0.64f), 40f, Quaternion.Identity),
            Stage.BatLeftSwing => (new Quaternion(-0.8f, -1.8f, -0.07f, 1), 40f, Quaternion.Identity),
            Stage.ChairRightWindUp => (new Quaternion(-0.2f, 1, -1.5f, 1), 40f, new Quaternion(0.34f, 0.32f, -1.1f, 1)),
            Stage.ChairLeftWindUp => (new Quaternion(0.7f, 0, 0.9f, 1), 40f, new Quaternion(0.03f, 0, 0.9f, 1)),
            // The chair's swings start from their start pose, set in the same frame.
            Stage.ChairRightSwing => (new Quaternion(0.61f, 0.25f, -0.72f, 0.48f), 45f, new Quaternion(0.2f, 1, -1.5f, 1)),
            _ => (new Quaternion(-0.79f, 0, 0.6f, 0.67f), 35f, new Quaternion(0.03f, 0, 0.9f, 1)),
        };

        if (!swing)
        {
            p.HIT();
            Assert.False(p.HitCollider1.ActiveSelf);
        }
        else
        {
            // The bat's swing is started on its own from a known target; the chair's sets its own start pose.
            shoulder.TargetRotation = from;
            var routine = stage switch
            {
                Stage.BatRightSwing => p.BASEBALLBAT_ATTACK_RIGHT(),
                Stage.BatLeftSwing => p.BASEBALLBAT_ATTACK_LEFTT(),
                Stage.ChairRightSwing => p.CHAIR_RIGHT_ATTACK(),
                _ => p.CHAIR_LEFT_ATTACK(),
            };
            p.StartSequence(routine);
            // The loop runs in the frame that ends the pre-swing wait.
            int frames = 0;
            while (shoulder.TargetRotation == from && frames++ < 30) w.Engine.Frame(dt);
        }

        var expected = Passes(from, goal, k, dt, passes);
        Near(expected, shoulder.TargetRotation);
        if (k * dt >= 1f) Near(Quaternion.Normalize(goal), shoulder.TargetRotation);
        else
        {
            // One pass more or fewer shows, as long as the loop has not already converged to float precision.
            foreach (int other in new[] { passes - 1, passes + 1 })
            {
                var q = Passes(from, goal, k, dt, other);
                if (q != expected) Assert.NotEqual(q, shoulder.TargetRotation);
            }
        }
    }

    [Fact]
    public void ChairSwing_KeepsTheChestsXAndZAtZero()
    {
        var w = new CombatWorld();
        var p = w.Ai(1);
        w.Arm(p, WeaponKind.Chair);
        w.Step();
        p.HIT();
        // After the swing's frame, before the return pose straightens the chest.
        w.Run(0.2);
        var chest = p.Pecho.TargetRotation;
        Assert.Equal(0f, chest.X);
        Assert.Equal(0f, chest.Z);
        Assert.True(chest.Y < 0f);
    }

    /// <summary>An attack's end pose by the weapon's once: the return pose unspent, the relaxed pose spent.</summary>
    public static TheoryData<WeaponKind, bool, bool, float, float, JointMotion> EndPoses => new()
    {
        // kind, left hand, spent, shoulder X spring, lower arm YZ spring, lower arm Y motion
        { WeaponKind.Bat, false, false, 550f, 450f, JointMotion.Limited },
        { WeaponKind.Bat, false, true, 5f, 5f, JointMotion.Locked },
        { WeaponKind.Bat, true, false, 550f, 450f, JointMotion.Limited },
        { WeaponKind.Bat, true, true, 5f, 5f, JointMotion.Locked },
        { WeaponKind.Chair, false, false, 550f, 450f, JointMotion.Limited },
        { WeaponKind.Chair, false, true, 15f, 15f, JointMotion.Locked },
        { WeaponKind.Chair, true, false, 550f, 450f, JointMotion.Limited },
        { WeaponKind.Chair, true, true, 15f, 15f, JointMotion.Locked },
    };

    [Theory]
    [MemberData(nameof(EndPoses))]
    public void Attack_EndsInTheReturnPoseUnspent_AndTheRelaxedPoseSpent(WeaponKind kind, bool left, bool spent, float shoulderSpring, float armSpring, JointMotion armY)
    {
        var w = new CombatWorld();
        var p = w.Ai(1);
        if (left) p.IsRight_ARM = false;
        w.Arm(p, kind);
        var weapon = kind == WeaponKind.Bat ? (left ? p.BaseballBat_Left : p.BaseballBat_Right) : (left ? p.Chair_Left : p.Chair_Right);
        weapon.once = !spent;
        w.Step();
        p.HIT();
        // Long enough for the return operation, short of the next pose.
        w.Run(0.4);

        var shoulder = left ? p.LeftShoulder : p.RightShoulder;
        var arm = left ? p.LeftArm : p.RightArm;
        Assert.Equal(shoulderSpring, shoulder.AngularXDrive.PositionSpring);
        Assert.Equal(armSpring, arm.AngularYZDrive.PositionSpring);
        Assert.Equal(armY, arm.AngularYMotion);
        // Springs change; the scene's damper and force cap stay.
        Assert.Equal(3f, shoulder.AngularXDrive.PositionDamper);
        if (spent) Assert.Equal(Quaternion.Identity, shoulder.TargetRotation);
        Assert.True(weapon.GameObject.ActiveSelf);
        // An AI fighter never finishes: the melee zone comes back after the check.
        w.Run(0.4);
        Assert.True(p.HitCollider1.ActiveSelf);
        Assert.True(p.Items);
    }

    [Theory]
    [InlineData(WeaponKind.Bat, false)]
    [InlineData(WeaponKind.Bat, true)]
    [InlineData(WeaponKind.Chair, false)]
    [InlineData(WeaponKind.Chair, true)]
    public void HumanFinishingBlow_KillsTheEnemyInReach_WithNoContact_AndLeavesTheFighterUnarmed(WeaponKind kind, bool left)
    {
        var w = new CombatWorld();
        var p = w.Human;
        var victim = w.Ai(2);
        if (left) p.IsRight_ARM = false;
        w.Arm(p, kind);
        var weapon = kind == WeaponKind.Bat ? (left ? p.BaseballBat_Left : p.BaseballBat_Right) : (left ? p.Chair_Left : p.Chair_Right);
        var held = weapon.Transform;
        p.IsHitActive = true;
        p.HitEnemy = victim;
        w.Step();

        var made = w.NewRoots(() =>
        {
            p.HIT();
            w.Run(0.8);
        });

        Assert.False(victim.Life);
        // The strike clears the victim's flag right after the kill.
        Assert.False(victim.IsKill);
        Assert.Equal(4, w.Manager.plyValue);
        Assert.Null(p.HitEnemy);
        Assert.False(p.Items);
        Assert.False(p.Is_BASEBALL_RIGHT || p.Is_BASEBALL_LEFT || p.Is_CHAIR_RIGHT || p.Is_CHAIR_LEFT);
        Assert.False(weapon.GameObject.ActiveSelf || weapon.once);
        Assert.False(p.HitCollider1.ActiveSelf || p.HitCollider2.ActiveSelf || p.HitArea1.GameObject.ActiveSelf);
        Assert.True(w.Logged("Mykill calistirrr"));
        Assert.Equal(1, w.Stats.FinisherKills);
        Assert.Contains(w.Debug, l => l.StartsWith("haptic Medium", StringComparison.Ordinal));
        w.Run(0.4);
        Assert.True(p.ItemControl.once);

        var copy = Assert.Single(made, m => m.Name == weapon.GameObject.Name);
        Assert.Equal(13, copy.Layer);
        Assert.Null(copy.GetComponent<Rigidbody>());
        Assert.False(copy.GetComponent<ItemsHitController>()!.once);
        Assert.Equal(held.ChildCount, copy.Transform.ChildCount);
        var pieces = new List<Rigidbody>();
        for (int i = 0; i < copy.Transform.ChildCount; i++)
        {
            var piece = copy.Transform.GetChild(i);
            Assert.True(piece.GetComponent<MeshCollider>()!.Enabled);
            // On the copy's layer: on the fighter's, a piece took other fighters' blows and spent their weapons.
            Assert.Equal(13, piece.GameObject.Layer);
            pieces.Add(piece.GetComponent<Rigidbody>()!);
            Assert.Equal(6f, pieces[^1].Mass);
        }
        // The pieces fly apart, not up in formation: the weapon was under a metre long.
        w.Run(0.3);
        float spread = pieces.Max(a => pieces.Max(b => Vector3.Distance(a.WorldCenterOfMass, b.WorldCenterOfMass)));
        Assert.True(spread > 1.5f, $"the pieces are {spread:F2} m apart at most");
        w.Run(Player.ShatteredLifetime);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void HumanWithoutAnEnemyEverInReach_EndsLikeAnAi()
    {
        var w = new CombatWorld();
        var p = w.Human;
        w.Arm(p, WeaponKind.Bat);
        p.HitEnemy = w.Ai(2);
        w.Step();
        p.HIT();
        w.Run(1.0);
        Assert.True(w.Ai(2).Life);
        Assert.True(p.Items);
        Assert.True(p.HitCollider1.ActiveSelf);
    }
}
