/*
 * Checks how poses are written to a fighter's ragdoll joints: motions, drive springs and target
 * rotations. Four tests take a lone fighter from Fighter(), put its joints or flags into a known
 * state, call JointPose or one Player method, and compare exact values with no physics run in
 * between. What a call leaves alone is checked as closely as what it changes. The last test builds
 * a full rig in an Engine, steps the physics and measures through ArmDirection where the hands end
 * up.
 */
using System.Numerics;
using Ragbrawl.Platform;
using Ragbrawl.Content;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Fighter;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so these tests do not overlap
/// with other classes that carry this name.
/// </summary>
[Collection(GameCollection.Name)]
public class PoseTests
{
    /// <summary>
    /// The player is captured inside the arena's callback, so the callback must have run by the
    /// time the constructor returns; otherwise the null placeholder would come back.
    /// </summary>
    private static Player Fighter()
    {
        Player p = null!;
        _ = new WeaponsArena((a, _) => p = a.AddFighter(ai: true));
        return p;
    }

    [Fact]
    public void JointPose_DashesLeaveSettings_SpringsKeepDamperAndCap_TargetsStayRaw()
    {
        var joint = Fighter().RightArm;
        joint.AngularXMotion = JointMotion.Free;
        joint.AngularYMotion = JointMotion.Limited;
        // The chained assignment gives "before" the value that was assigned, not one read back.
        // The components have a squared length of 0.95, hence the Normalize.
        var before = joint.TargetRotation = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));

        // A null argument leaves its setting as it was: X motion stays Free while Y goes from
        // Limited to Locked. The 2200 replaces only the spring of the X drive; damper 7 and force
        // cap 950 stay.
        JointPose.Apply(joint, null, JointMotion.Locked, null, 2200f, null, null);
        Assert.Equal(JointMotion.Free, joint.AngularXMotion);
        Assert.Equal(JointMotion.Locked, joint.AngularYMotion);
        Assert.Equal(new AngularDrive(2200f, 7f, 950f), joint.AngularXDrive);
        Assert.Equal(WeaponsArena.SceneDrive, joint.AngularYZDrive);
        Assert.Equal(before, joint.TargetRotation);

        // This overload takes springs and a target only. The raw quaternion has a squared length
        // of about 1.34, so the exact comparison would fail if it were normalized on the way.
        JointPose.Apply(joint, null, 5f, JointPose.Raw(-0.27f, 0f, -0.52f, 1f));
        Assert.Equal(new Quaternion(-0.27f, 0f, -0.52f, 1f), joint.TargetRotation);
        Assert.Equal(new AngularDrive(5f, 7f, 950f), joint.AngularYZDrive);

        // "→ q at k": k × dt of the way from where the target is now, clamped.
        joint.TargetRotation = Quaternion.Identity;
        var goal = JointPose.Euler(0f, 90f, 0f);
        // 30 × 1/60 = 0.5, so the target must land halfway between identity and the 90 degree
        // goal.
        JointPose.BlendTarget(joint, goal, 30f, 1f / 60f);
        Assert.Equal(Mathx.Nlerp(Quaternion.Identity, goal, 0.5f), joint.TargetRotation);
        JointPose.BlendTarget(joint, goal, 1000f, 1f);
        Assert.True(Mathx.Angle(goal, joint.TargetRotation) < 0.01f);
    }

    [Fact]
    public void DefaultPlayer_RelaxesArms_KeepsLeftMotionsAndChairLeft()
    {
        var p = Fighter();
        p.HitCollider1.SetActive(true);
        p.HitCollider2.SetActive(true);
        // Free differs from the Limited expected on the right side, so a reset that also wrote the
        // left motions would show up below.
        p.LeftShoulder.AngularXMotion = p.LeftShoulder.AngularYMotion = p.LeftShoulder.AngularZMotion = JointMotion.Free;
        p.LeftArm.AngularXMotion = JointMotion.Free;
        p.RightShoulder.TargetRotation = new Quaternion(0.34f, 0.32f, -1.1f, 1f);
        p.Is_BASEBALL_RIGHT = p.Is_BASEBALL_LEFT = p.Is_CHAIR_RIGHT = p.Is_CHAIR_LEFT = true;
        p.Is_SHOTGUN_RIGHT = p.Is_SHOTGUN_LEFT = p.Is_SHOTBALL = true;
        p.Items = true;

        p.DefaultPlayer();

        Assert.False(p.HitCollider1.ActiveSelf);
        Assert.False(p.HitCollider2.ActiveSelf);
        // Only the spring drops to 22; damper and cap keep the scene's 7 and 950.
        var relaxed = new AngularDrive(22f, 7f, 950f);
        foreach (var j in new[] { p.RightShoulder, p.RightArm, p.LeftShoulder, p.LeftArm })
        {
            Assert.Equal(relaxed, j.AngularXDrive);
            Assert.Equal(relaxed, j.AngularYZDrive);
            Assert.Equal(Quaternion.Identity, j.TargetRotation);
        }
        var L = JointMotion.Limited;
        var K = JointMotion.Locked;
        var F = JointMotion.Free;
        Assert.Equal((L, L, L), (p.RightShoulder.AngularXMotion, p.RightShoulder.AngularYMotion, p.RightShoulder.AngularZMotion));
        Assert.Equal((L, K, K), (p.RightArm.AngularXMotion, p.RightArm.AngularYMotion, p.RightArm.AngularZMotion));
        Assert.Equal((F, F, F), (p.LeftShoulder.AngularXMotion, p.LeftShoulder.AngularYMotion, p.LeftShoulder.AngularZMotion));
        Assert.Equal((F, K, K), (p.LeftArm.AngularXMotion, p.LeftArm.AngularYMotion, p.LeftArm.AngularZMotion));
        // The reset covers shoulders and arms; this joint must keep the scene's drive.
        Assert.Equal(WeaponsArena.SceneDrive, p.Pecho.AngularXDrive);

        Assert.False(p.Is_BASEBALL_RIGHT || p.Is_BASEBALL_LEFT || p.Is_CHAIR_RIGHT || p.Is_SHOTGUN_RIGHT || p.Is_SHOTGUN_LEFT || p.Is_SHOTBALL);
        // Is_CHAIR_LEFT and Items survive the reset, so a caller cannot take DefaultPlayer as
        // clearing all weapon state.
        Assert.True(p.Is_CHAIR_LEFT);
        Assert.True(p.Items);
    }

    [Fact]
    public void Hit1ColliderActive_OpensTheMeleeZone()
    {
        var p = Fighter();
        p.Hit1ColliderActive();
        Assert.True(p.HitCollider1.ActiveSelf);
        Assert.False(p.HitCollider2.ActiveSelf);
    }

    [Fact]
    public void Victory_RaisesBothShoulders_Repeatably_AndKeepsTheWeapon()
    {
        var p = Fighter();
        p.BaseballBat_Right.GameObject.SetActive(true);
        p.Is_BASEBALL_RIGHT = true;
        // Both arms start from the same non-identity target, which shows that victory resets the
        // left arm and leaves the right one.
        p.RightArm.TargetRotation = new Quaternion(0.5f, 0f, 0f, 1f);
        p.LeftArm.TargetRotation = new Quaternion(0.5f, 0f, 0f, 1f);

        // The second round proves that the pose is assigned outright: a call that added to the
        // current rotation would drift.
        for (int i = 0; i < 2; i++)
        {
            p.playerWinned();
            Assert.Equal(new Quaternion(0f, 0f, 0.88f, 1f), p.LeftShoulder.TargetRotation);
            Assert.Equal(new Quaternion(0f, 0f, -0.9f, 1f), p.RightShoulder.TargetRotation);
            Assert.Equal(Quaternion.Identity, p.LeftArm.TargetRotation);
            Assert.Equal(new Quaternion(0.5f, 0f, 0f, 1f), p.RightArm.TargetRotation);
            Assert.Equal(new AngularDrive(800f, 7f, 950f), p.LeftShoulder.AngularYZDrive);
            Assert.Equal(new AngularDrive(800f, 7f, 950f), p.RightShoulder.AngularXDrive);
            Assert.Equal(WeaponsArena.SceneDrive, p.LeftArm.AngularXDrive);
        }
        Assert.True(p.BaseballBat_Right.GameObject.ActiveSelf);
        Assert.True(p.Is_BASEBALL_RIGHT);
    }

    /// <summary>Where a hand points from its shoulder, in the body's frame: x outwards to that side, y up, z forward.</summary>
    private static Vector3 ArmDirection(FighterRig rig, bool right)
    {
        var body = rig.Hips.Transform;
        // The direction is taken into the hips' frame and normalized, so neither the body's
        // heading nor the arm's length matters, and Y = -1 means straight down.
        var shoulder = (right ? rig.RightUpperArm : rig.LeftUpperArm).Transform.Position;
        var hand = (right ? rig.RightHand : rig.LeftHand).Position;
        var d = Vector3.Normalize(body.InverseTransformDirection(hand - shoulder));
        // Mirroring X for the left hand makes positive mean outwards on both sides, so one
        // threshold serves both.
        return right ? d : d with { X = -d.X };
    }

    [Fact]
    public void RealRagdoll_DefaultStanceHangsTheArms_VictoryRaisesThemOutwards()
    {
        FighterRig rig = null!;
        var engine = new Engine(s =>
        {
            Arena.BuildFloor(s);
            var roster = s.Create("Players");
            // The human fighter's body waits kinematic, so it stands still while the arms move.
            rig = FighterBuilder.Build(s, roster.Transform, new FighterBuilder.Options("Player", false, 3, Vector3.Zero, 0f, Rgba.White));
        }, new EngineServices { Seed = 1 });
        // Steps whole frames of 1/60 s; 1.5 seconds gives 90 frames for the springs to settle.
        void Run(float seconds) { for (int i = 0; i < seconds * 60; i++) engine.Frame(1f / 60f); }

        rig.Player.DefaultPlayer();
        Run(1.5f);
        foreach (bool right in new[] { true, false })
            Assert.True(ArmDirection(rig, right).Y < -0.9f, $"{(right ? "right" : "left")} arm should hang, points {ArmDirection(rig, right)}");

        // Victory starts from the settled hanging pose, so the raised arms can only come from this
        // call.
        rig.Player.playerWinned();
        Run(1.5f);
        foreach (bool right in new[] { true, false })
        {
            var d = ArmDirection(rig, right);
            // X above 0.8 is within about 37 degrees of straight sideways; Y above -0.45 allows
            // the hand to sag about 27 degrees below the shoulder.
            Assert.True(d.X > 0.8f && d.Y > -0.45f, $"{(right ? "right" : "left")} arm should be raised out to its side, points {d}");
        }
    }
}
