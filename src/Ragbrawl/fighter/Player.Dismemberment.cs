using System.Numerics;
using Ostra;
using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>The layer a fallen fighter's colliders move to; no sensor or weapon reacts to it.</summary>
    public const int FallenLayer = 1;

    /// <summary>Explosion strength that throws a limb torn off by a weapon.</summary>
    public const float LimbThrow = 3000f;

    /// <summary>Explosion strength of each part when the whole body bursts.</summary>
    public const float BurstThrow = 2000f;

    public void LOSS_RIGHTARM() => LoseArm(right: true);

    public void LOSS_LEFTARM() => LoseArm(right: false);

    public void LOSS_RIGHTLEG() => LoseLeg(right: true);

    public void LOSS_LEFTLEG() => LoseLeg(right: false);

    public void LOSS_HEAD() => LOSS_HIPS();

    /// <summary>The fighter bursts into six flying parts that all wear the head's material, and dies.</summary>
    public void LOSS_HIPS()
    {
        if (!IsLoss) return;
        var gm = Gamemanager.ea;
        Burst(RightArm.GameObject, SkinnedRIGHT_Arm, gm.RightArm, RightShoulder.Transform, onChild1: true);
        Burst(LeftArm.GameObject, SkinnedLEFT_Arm, gm.LeftArm, LeftShoulder.Transform, onChild1: true);
        // The record has no leg joints: the legs untag and leave from the shoulder of their side.
        Burst(RightShoulder.GameObject, SkinnedRIGHT_Leg, gm.RightLeg, RightShoulder.Transform, onChild1: true);
        Burst(LeftShoulder.GameObject, SkinnedLEFT_Leg, gm.LeftLeg, LeftShoulder.Transform, onChild1: true);
        Burst(Head.GameObject, SkinnedHEAD, gm.Head, Head.Transform, onChild1: false);
        Burst(myRb.GameObject, SkinnedHIPS, gm.Hips, myRb.Transform, onChild1: false);
        Scene.Raise(GameEvent.LimbsLost(this, 4));
        EnableItems();
        MyKill();
    }

    /// <summary>
    /// Death: the body goes limp on the fallen layer, leaves the roster's count, and its weapons, sensors and
    /// zones go. A second call on a fighter already killed only hides its health bar and weapon models.
    /// </summary>
    public void MyKill()
    {
        // Before tap to play a fighter has no health bar yet; there is nothing to hide then.
        HealtImg?.GameObject.SetActive(false);
        // A strike that kills clears the victim's IsKill right after; a dead fighter (Life false) struck or sunk
        // again must not leave the standing count a second time, or the count jumps past 1 and the match never ends.
        if (!IsKill && Life)
        {
            foreach (var collider in GameObject.GetComponentsInChildren<Collider>())
                collider.GameObject.Layer = FallenLayer;

            var gm = Gamemanager.ea;
            gm.plyValue -= 1;
            gm.PlayerValueText.Transform.TweenPunchScale(Vector3.One, 0.64f, 6, 0.486f);

            ItemControl.GameObject.SetActive(false);
            HitCollider1.SetActive(false);
            HitCollider2.SetActive(false);
            // Their floor markers too: they hang from the body and would fall with it over the fail panel.
            HitArea1.GameObject.SetActive(false);
            HitArea2.GameObject.SetActive(false);

            if (PlayerNumber > 0)
            {
                // A party player's panel goes; the camera keeps framing the others.
                Panel?.GameObject.SetActive(false);
            }
            else if (!IsAi)
            {
                gm.touch.GameObject.SetActive(false);
                DisableCameraFollow();
            }

            Life = false;
            IsKill = true;

            BaseballBat_Left.once = false;
            BaseballBat_Right.once = false;
            ShotGun_Left.once = false;
            ShotGun_Right.once = false;

            var hipsCapsule = myRb.GetComponent<CapsuleCollider>();
            if (hipsCapsule != null) hipsCapsule.Enabled = false;
            myRb.Constraints = RigidbodyConstraints.None;
            // An attack under way would pose the corpse on: its wind-up, its swing and its return pose stiffen the
            // springs again (a fighter killed 0.15 s into a chair swing stood up on 450 to 550 a moment later).
            StopAllSequences();
            CancelInvoke();
            GoLimp();

            if (!IsAi)
            {
                HapticManager.Medium();
                // A party round ends by its own count of who stands.
                if (PlayerNumber == 0) gm.Failled();
            }
            else if (NavMESH != null)
            {
                Destroy(NavMESH.GameObject);
            }

            MyAnim.GameObject.SetActive(false);
            gm.killedPlayers.Add(Transform);
            Enabled = false;

            // The head lolls to its own left as the body goes.
            Head.AddForce(Head.Transform.Right * (-5500f * MathF.Min(Time.DeltaTime, MaxPushDeltaTime)), ForceMode.Force);

            HitCollider1.SetActive(false);
            HitCollider2.SetActive(false);
            EnableItems();
            HideAll(Combine1);
            HideAll(Combine2);
            HideAll(Combine3);
            HideAll(Combine4);
        }
        EnableItems();
    }

    /// <summary>Spring of every posed joint of a dead fighter: the relaxed pose's, so the body falls as a rag.</summary>
    public const float DeadSpring = 5f;

    /// <summary>
    /// A fighter killed in the middle of a pose would otherwise keep its stiff springs and topple over as a statue
    /// holding its bat or gun up; the corpse goes limp instead. The leg hinges too: on their walking spring a corpse
    /// killed standing still stays up on two stiff legs for seconds, or for good when it leans on someone.
    /// </summary>
    private void GoLimp()
    {
        foreach (var joint in new[] { Pecho, RightShoulder, RightArm, LeftShoulder, LeftArm })
            JointPose.Apply(joint, DeadSpring, DeadSpring, null);
        foreach (var hinge in GameObject.GetComponentsInChildren<HingeJoint>())
        {
            var spring = hinge.Spring;
            hinge.Spring = new JointSpring { Spring = DeadSpring, Damper = spring.Damper, TargetPosition = spring.TargetPosition };
        }
        // Standing still, the limp body is still balanced on its legs, and it would stand for seconds (or, leaning on
        // someone, for good) before it tipped: a small shove backwards from the chest brings it down at once.
        Pecho.GetComponent<Rigidbody>()?.AddForce(-myRb.Transform.Forward * CorpseShove, ForceMode.VelocityChange);
    }

    /// <summary>Metres per second backwards that a corpse's chest gets as the body goes limp.</summary>
    public const float CorpseShove = 1.5f;

    private void LoseArm(bool right)
    {
        if (!IsLoss) return;
        // The human fighter loses at most one arm, and no limb at all after it.
        if (!IsAi) IsLoss = false;

        if (right) IsRight_ARM = false;
        else IsLeft_ARM = false;
        var band = right ? Right_Kolband : Left_Kolband;
        band?.SetActive(false);

        var bat = right ? BaseballBat_Right : BaseballBat_Left;
        var gun = right ? ShotGun_Right : ShotGun_Left;
        var chair = right ? Chair_Right : Chair_Left;
        bool batHeld = bat.GameObject.ActiveSelf;
        bool gunHeld = gun.GameObject.ActiveSelf;
        if (batHeld || gunHeld)
        {
            if (!IsAi)
            {
                if (batHeld)
                {
                    HitCollider1.SetActive(false);
                    HitArea1.GameObject.SetActive(false);
                }
                if (gunHeld)
                {
                    HitCollider2.SetActive(false);
                    HitArea2.GameObject.SetActive(false);
                }
            }
            Items = false;
            ItemControl.once = true;
        }
        if (chair.GameObject.ActiveSelf)
        {
            if (!IsAi)
            {
                HitCollider1.SetActive(false);
                HitArea1.GameObject.SetActive(false);
            }
            Items = false;
            chair.GameObject.SetActive(false);
            ItemControl.once = true;
        }
        bat.GameObject.SetActive(false);
        gun.GameObject.SetActive(false);
        // The hand is gone, and so is what it held: a flag left set swung or fired the hidden weapon with the
        // missing arm, and a shotgun's re-pose after the next shot showed it at the empty shoulder.
        if (right)
        {
            Is_BASEBALL_RIGHT = false;
            Is_CHAIR_RIGHT = false;
            Is_SHOTGUN_RIGHT = false;
        }
        else
        {
            Is_BASEBALL_LEFT = false;
            Is_CHAIR_LEFT = false;
            Is_SHOTGUN_LEFT = false;
        }

        var shoulder = right ? RightShoulder : LeftShoulder;
        var arm = right ? RightArm : LeftArm;
        // The whole arm leaves: its colliders too, or the missing arm still bumps bodies and takes blows.
        shoulder.GameObject.Tag = "Untagged";
        DropColliders(shoulder.GameObject);
        DropColliders(arm.GameObject);
        TearOff(arm.GameObject, right ? SkinnedRIGHT_Arm : SkinnedLEFT_Arm,
            right ? Gamemanager.ea.RightArm : Gamemanager.ea.LeftArm, shoulder.Transform);
        HideAll(right ? RightArmSkinned : LeftArmSkinned);
        Scene.Raise(GameEvent.LimbsLost(this, 1));
    }

    private void LoseLeg(bool right)
    {
        if (!IsLoss) return;
        // The record has no leg joints: the clone leaves from the shoulder of its side. The tag that goes is the
        // leg's own (the body its skinned piece hangs from): the upper arm is tagged as part of its arm, and
        // untagging it here left that arm untearable.
        var shoulder = right ? RightShoulder : LeftShoulder;
        var skinned = right ? SkinnedRIGHT_Leg : SkinnedLEFT_Leg;
        TearOff(skinned.Transform.Parent!.GameObject, skinned,
            right ? Gamemanager.ea.RightLeg : Gamemanager.ea.LeftLeg, shoulder.Transform);
        Scene.Raise(GameEvent.LimbsLost(this, 1));
    }

    /// <summary>A limb torn off by a weapon: untag, hide the piece, throw the part in the colour the piece wore.</summary>
    private void TearOff(GameObject untag, GameObject skinned, Transform template, Transform at)
    {
        untag.Tag = "Untagged";
        skinned.SetActive(false);
        var clone = ThrowPart(template, at, LimbThrow);
        ChildSkin(clone).Materials[0].Color = skinned.GetComponent<SkinnedMeshRenderer>()!.Material.Color;
    }

    /// <summary>One row of the burst: untag, hide the piece, throw the part, dress it in the head's material.</summary>
    private void Burst(GameObject untag, GameObject skinned, Transform template, Transform at, bool onChild1)
    {
        untag.Tag = "Untagged";
        skinned.SetActive(false);
        var clone = ThrowPart(template, at, BurstThrow);
        Renderer renderer = onChild1 ? ChildSkin(clone) : clone.GetComponent<Renderer>()!;
        renderer.Material = myMaterial;
    }

    /// <summary>
    /// A loose copy of a body-part template at the joint's world position, turned by the joint's local rotation,
    /// thrown by an explosion at its own position (so, with the upwards modifier, up and off).
    /// </summary>
    private GameObject ThrowPart(Transform template, Transform at, float strength)
    {
        var clone = Scene.Clone(template.GameObject, at.Position, at.LocalRotation);
        Scene.Raise(GameEvent.PartThrown(this, at.Position));
        var body = clone.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.AddExplosionForce(strength, clone.Transform.Position, 100f, 0.4f, ForceMode.Force);
        return clone;
    }

    private static void DropColliders(GameObject part)
    {
        foreach (var c in part.GetComponents<Collider>()) c.Enabled = false;
    }

    private static SkinnedMeshRenderer ChildSkin(GameObject clone) =>
        clone.Transform.GetChild(1).GetComponent<SkinnedMeshRenderer>()!;

    private static void HideAll(List<GameObject> objects)
    {
        foreach (var o in objects) o.SetActive(false);
    }

    private void DisableCameraFollow()
    {
        var follow = Camera.Main(Scene)?.GetComponent<CameraFollow>();
        if (follow != null) follow.Enabled = false;
    }
}
