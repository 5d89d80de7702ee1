using System.Numerics;
using Ostra;
using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>Equip pose, right side: the chair armed again, both chest and arm stiff, then shown.</summary>
    public void CHAIR_RIGHT()
    {
        Chair_Right.once = true;
        JointPose.Apply(Pecho, null, 2200f, Q(0f, 0f, 0f, 1f));
        JointPose.Apply(RightShoulder, 2200f, 2200f, Q(0.34f, 0.32f, -1.1f, 1f));
        JointPose.Apply(RightArm, Limited, Limited, Limited, 2200f, 2200f, Q(0.37f, 0.75f, -0.54f, 1f));
        Chair_Right.GameObject.SetActive(true);
    }

    public void CHAIR_LEFT()
    {
        Chair_Left.once = true;
        JointPose.Apply(Pecho, null, 2200f, Q(0f, 0f, 0f, 1f));
        JointPose.Apply(LeftShoulder, 2200f, 2200f, Q(0.03f, 0f, 0.9f, 1f));
        JointPose.Apply(LeftArm, Limited, Limited, Limited, 2200f, 2200f, Q(-0.81f, 0.88f, 0.27f, 1f));
        Chair_Left.GameObject.SetActive(true);
    }

    public IEnumerator<Wait> CHAIR_RIGHT_gericek()
    {
        HitCollider1.SetActive(false);
        float dt = Time.FrameDeltaTime;
        FrameTimeLoop.Run(0.2f, dt, this, static (p, step) =>
        {
            Towards(p.RightShoulder, Q(-0.2f, 1f, -1.5f, 1f), 40f, step);
            p.ChestTowards(0.17f, 40f, step);
        });
        yield return Wait.NextFrame;
        StartSequence(CHAIR_RIGHT_ATTACK());
    }

    public IEnumerator<Wait> CHAIR_LEFT_gericek()
    {
        HitCollider1.SetActive(false);
        float dt = Time.FrameDeltaTime;
        FrameTimeLoop.Run(0.1f, dt, this, static (p, step) =>
        {
            Towards(p.LeftShoulder, Q(0.7f, 0f, 0.9f, 1f), 40f, step);
            p.ChestTowards(0.17f, 40f, step);
        });
        yield return Wait.NextFrame;
        StartSequence(CHAIR_LEFT_ATTACK());
    }

    /// <summary>Swing, right side: posed once, then interpolated, shoulder before chest on every pass.</summary>
    public IEnumerator<Wait> CHAIR_RIGHT_ATTACK()
    {
        yield return Wait.ForSeconds(0.11f);
        Scene.Raise(GameEvent.SwingStarted(this, WeaponKind.Chair, myRb.Transform.Position));
        JointPose.Apply(Pecho, null, 1000f, Q(0f, 0f, 0f, 1f));
        JointPose.Apply(RightShoulder, 1000f, 1000f, Q(0.2f, 1f, -1.5f, 1f));
        JointPose.Apply(RightArm, null, Limited, Limited, 1000f, 1000f, Q(0.37f, 0.75f, -0.54f, 1f));
        float dt = Time.FrameDeltaTime;
        FrameTimeLoop.Run(0.1f, dt, this, static (p, step) =>
        {
            Towards(p.RightShoulder, Q(0.61f, 0.25f, -0.72f, 0.48f), 45f, step);
            p.ChestTowards(-0.45f, 45f, step);
        });
        yield return Wait.NextFrame;
        Invoke(nameof(CHAIR_RIGHT_DEFAULT), 0.1f);
    }

    public IEnumerator<Wait> CHAIR_LEFT_ATTACK()
    {
        yield return Wait.ForSeconds(0.1f);
        Scene.Raise(GameEvent.SwingStarted(this, WeaponKind.Chair, myRb.Transform.Position));
        JointPose.Apply(Pecho, null, 1500f, Q(0f, 0f, 0f, 1f));
        JointPose.Apply(LeftShoulder, 1500f, 1500f, Q(0.03f, 0f, 0.9f, 1f));
        JointPose.Apply(LeftArm, null, Limited, Limited, 1000f, 1000f, Q(-0.81f, 0.88f, 0.27f, 1f));
        float dt = Time.FrameDeltaTime;
        FrameTimeLoop.Run(0.1f, dt, this, static (p, step) =>
        {
            Towards(p.LeftShoulder, Q(-0.79f, 0f, 0.6f, 0.67f), 35f, step);
            p.ChestTowards(-0.42f, 35f, step);
        });
        yield return Wait.NextFrame;
        Invoke(nameof(CHAIR_LEFT_DEFAULT), 0.11f);
    }

    /// <summary>After the swing, right side: the carry again if the chair hit nobody, limp if spent; then the finishing check.</summary>
    public void CHAIR_RIGHT_DEFAULT()
    {
        if (Chair_Right.once)
        {
            JointPose.Apply(Pecho, null, 550f, Q(0f, 0f, 0f, 1f));
            // The upper arm keeps the swing start's target, not the equip pose's.
            JointPose.Apply(RightShoulder, 550f, 550f, Q(0.2f, 1f, -1.5f, 1f));
            JointPose.Apply(RightArm, null, Limited, Limited, 300f, 450f, Q(0.37f, 0.75f, -0.54f, 1f));
        }
        else
        {
            CHAIR_RIGHT_HIT_DEFAULT();
        }
        ChairRightHIT();
    }

    /// <summary>
    /// After the swing, left side. A spent left chair goes limp as a spent right one does: a chair that has hit
    /// somebody hangs, on either side, rather than freezing in the swing's stiff end pose.
    /// </summary>
    public void CHAIR_LEFT_DEFAULT()
    {
        if (Chair_Left.once)
        {
            JointPose.Apply(Pecho, null, 550f, Q(0f, 0f, 0f, 1f));
            JointPose.Apply(LeftShoulder, 550f, 550f, Q(0.03f, 0f, 0.9f, 1f));
            JointPose.Apply(LeftArm, null, Limited, Limited, 300f, 450f, Q(-0.81f, 0.88f, 0.27f, 1f));
        }
        else
        {
            CHAIR_LEFT_HIT_DEFAULT();
        }
        ChairLeftHIT();
    }

    /// <summary>Relaxed pose, right side: both arms go limp, the chair stops being pushed about, the melee zone comes back.</summary>
    public void CHAIR_RIGHT_HIT_DEFAULT()
    {
        RelaxBothArms(Chair_Right);
        HitCollider1.SetActive(true);
    }

    /// <summary>Relaxed pose, left side: as the right's, but the melee zone is left alone.</summary>
    public void CHAIR_LEFT_HIT_DEFAULT() => RelaxBothArms(Chair_Left);

    /// <summary>End of every chair attack, right side: re-arm, or the finishing blow with the chair put away before the kill.</summary>
    public void ChairRightHIT()
    {
        if (BeginFinishingBlow(Chair_Right, 0.15f) is not { } victim) return;
        CHAIR_RIGHT_HIT_DEFAULT();
        Is_CHAIR_RIGHT = false;
        ChairKill(Chair_Right, victim);
    }

    public void ChairLeftHIT()
    {
        if (BeginFinishingBlow(Chair_Left, 0.15f) is not { } victim) return;
        CHAIR_LEFT_HIT_DEFAULT();
        Is_CHAIR_LEFT = false;
        ChairKill(Chair_Left, victim);
    }

    /// <summary>The chest's "(x, y, z, 1)" target: its own current x and z, the given y.</summary>
    private void ChestTowards(float y, float k, float dt)
    {
        var now = Pecho.TargetRotation;
        Towards(Pecho, new Quaternion(now.X, y, now.Z, 1f), k, dt);
    }

    private void RelaxBothArms(ItemsHitController chair)
    {
        // A chair that rides as part of the forearm's body has no body of its own to stop.
        var body = chair.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        // The hinges go for good; no later pose puts them back.
        var rightHinge = RightArm.GetComponent<HingeJoint>();
        if (rightHinge != null) RightArm.GameObject.RemoveComponent(rightHinge);
        var leftHinge = LeftArm.GetComponent<HingeJoint>();
        if (leftHinge != null) LeftArm.GameObject.RemoveComponent(leftHinge);

        var rest = Q(0f, 0f, 0f, 1f);
        JointPose.Apply(Pecho, null, null, rest);
        JointPose.Apply(RightShoulder, 15f, 15f, rest);
        JointPose.Apply(RightArm, null, Locked, Locked, 15f, 15f, rest);
        JointPose.Apply(LeftShoulder, 15f, 15f, rest);
        JointPose.Apply(LeftArm, null, Locked, Locked, 15f, 15f, rest);
    }

    /// <summary>The rest of a chair's finishing blow, the same on both sides.</summary>
    private void ChairKill(ItemsHitController chair, Player victim)
    {
        ItemControllerReady();
        chair.GameObject.SetActive(false);
        HapticManager.Medium();
        KillHitEnemy(victim, KillCause.Finisher, chair);
        Gamemanager.ea.addText();
        // On the right this undoes the relaxed pose's switching on of the melee zone, within the same call.
        EndFinishingBlow(victim);
    }
}
