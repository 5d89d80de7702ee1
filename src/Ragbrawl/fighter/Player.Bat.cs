using Ostra;
using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>Equip pose, right hand: the bat shown, the arm stiff, the lower arm free to swing only within its limits.</summary>
    public void BASEBALLBAT_RIGHT()
    {
        BaseballBat_Right.GameObject.SetActive(true);
        JointPose.Apply(Pecho, null, 650f, null);
        JointPose.Apply(RightShoulder, 900f, 900f, Q(-0.27f, 0f, -0.52f, 1f));
        JointPose.Apply(RightArm, null, Limited, Limited, 900f, 900f, Q(0.33f, -0.66f, -1f, 1f));
    }

    public void BASEBALLBAT_LEFT()
    {
        BaseballBat_Left.GameObject.SetActive(true);
        JointPose.Apply(Pecho, null, 650f, null);
        JointPose.Apply(LeftShoulder, 900f, 900f, Q(-0.27f, 0f, 0.52f, 1f));
        JointPose.Apply(LeftArm, null, Limited, Limited, 900f, 900f, Q(1.32f, -0.66f, 1f, 1f));
    }

    /// <summary>Wind-up, right hand: the bat goes back over the shoulder and the chest turns with it, all in this frame.</summary>
    public IEnumerator<Wait> gericek_RIGHT()
    {
        HitCollider1.SetActive(false);
        float dt = Time.FrameDeltaTime;
        FrameTimeLoop.Run(0.1f, dt, this, static (p, step) =>
        {
            Towards(p.RightShoulder, Q(-1.1f, 0f, -0.52f, 1f), 35f, step);
            Towards(p.Pecho, Q(0f, 0.35f, 0f, 1f), 35f, step);
        });
        yield return Wait.NextFrame;
        StartSequence(BASEBALLBAT_ATTACK_RIGHT());
    }

    /// <summary>Wind-up, left hand: the shoulder alone; the chest stays.</summary>
    public IEnumerator<Wait> BASEBALLBAT_gericek_LEFT()
    {
        HitCollider1.SetActive(false);
        float dt = Time.FrameDeltaTime;
        FrameTimeLoop.Run(0.1f, dt, this, static (p, step) => Towards(p.LeftShoulder, Q(0.22f, 0f, 0.65f, 1f), 35f, step));
        yield return Wait.NextFrame;
        StartSequence(BASEBALLBAT_ATTACK_LEFTT());
    }

    public IEnumerator<Wait> BASEBALLBAT_ATTACK_RIGHT()
    {
        yield return Wait.ForSeconds(0.1f);
        Scene.Raise(GameEvent.SwingStarted(this, WeaponKind.Bat, myRb.Transform.Position));
        float dt = Time.FrameDeltaTime;
        FrameTimeLoop.Run(0.3f, dt, this, static (p, step) =>
        {
            JointPose.Apply(p.Pecho, null, 1500f, null);
            Towards(p.Pecho, Q(0f, -0.49f, 0f, 1f), 40f, step);
            JointPose.Apply(p.RightShoulder, 850f, 850f, null);
            Towards(p.RightShoulder, Q(0.44f, 0f, -0.33f, 0.64f), 40f, step);
            JointPose.Apply(p.RightArm, 850f, 850f, Q(0.33f, -0.03f, -0.66f, 1f));
        });
        yield return Wait.NextFrame;
        Invoke(nameof(BASEBALLBAT_DEFAULT_HIT_RIGHT), 0.1f);
    }

    /// <summary>Swing, left hand: a shorter loop, and the lower arm is left as the equip pose set it.</summary>
    public IEnumerator<Wait> BASEBALLBAT_ATTACK_LEFTT()
    {
        yield return Wait.ForSeconds(0.1f);
        Scene.Raise(GameEvent.SwingStarted(this, WeaponKind.Bat, myRb.Transform.Position));
        float dt = Time.FrameDeltaTime;
        FrameTimeLoop.Run(0.2f, dt, this, static (p, step) =>
        {
            JointPose.Apply(p.Pecho, null, 1500f, null);
            Towards(p.Pecho, Q(0f, -0.43f, 0f, 1f), 40f, step);
            JointPose.Apply(p.LeftShoulder, 850f, 850f, null);
            Towards(p.LeftShoulder, Q(-0.8f, -1.8f, -0.07f, 1f), 40f, step);
        });
        yield return Wait.NextFrame;
        Invoke(nameof(BASEBALLBAT_DEFAULT_HIT_LEFT), 0.1f);
    }

    /// <summary>After the swing: back to the carry if the bat hit nobody, limp if it is spent; the finishing check 0.2 s on.</summary>
    public void BASEBALLBAT_DEFAULT_HIT_RIGHT()
    {
        if (BaseballBat_Right.once)
        {
            JointPose.Apply(Pecho, null, 450f, Q(0f, 0f, 0f, 1f));
            JointPose.Apply(RightShoulder, 550f, 550f, Q(-0.27f, 0f, -0.52f, 1f));
            JointPose.Apply(RightArm, null, Limited, Limited, 300f, 450f, Q(0.33f, -0.66f, -1f, 1f));
        }
        else
        {
            BASEBALLBAT_HIT_DEFAULT_RIGHT();
        }
        Invoke(nameof(BasebalRightHIT), 0.2f);
    }

    /// <summary>After the swing, left hand: the finishing check follows at once.</summary>
    public void BASEBALLBAT_DEFAULT_HIT_LEFT()
    {
        if (BaseballBat_Left.once)
        {
            JointPose.Apply(Pecho, null, 450f, Q(0f, 0f, 0f, 1f));
            JointPose.Apply(LeftShoulder, 550f, 550f, Q(-0.27f, 0f, 0.52f, 1f));
            JointPose.Apply(LeftArm, null, Limited, Limited, 300f, 450f, Q(1.32f, -0.66f, 1f, 1f));
        }
        else
        {
            BASEBALLBAT_HIT_DEFAULT_LEFT();
        }
        BasebalLeftHIT();
    }

    /// <summary>Relaxed pose: the arm almost limp, the lower arm locked; the bat itself is left to the caller.</summary>
    public void BASEBALLBAT_HIT_DEFAULT_RIGHT()
    {
        JointPose.Apply(Pecho, null, null, Q(0f, 0f, 0f, 1f));
        JointPose.Apply(RightShoulder, 5f, 5f, Q(0f, 0f, 0f, 1f));
        JointPose.Apply(RightArm, null, Locked, Locked, 5f, 5f, Q(0f, 0f, 0f, 1f));
    }

    public void BASEBALLBAT_HIT_DEFAULT_LEFT()
    {
        JointPose.Apply(Pecho, null, null, Q(0f, 0f, 0f, 1f));
        JointPose.Apply(LeftShoulder, 5f, 5f, Q(0f, 0f, 0f, 1f));
        JointPose.Apply(LeftArm, null, Locked, Locked, 5f, 5f, Q(0f, 0f, 0f, 1f));
    }

    /// <summary>
    /// End of every right-hand attack. An AI fighter, or a human fighter with nobody in reach, re-arms the melee
    /// zone; a human fighter with an enemy in reach kills it outright and the bat flies apart.
    /// </summary>
    public void BasebalRightHIT()
    {
        if (BeginFinishingBlow(BaseballBat_Right, 0.12f) is not { } victim) return;
        BASEBALLBAT_HIT_DEFAULT_RIGHT();
        Is_BASEBALL_RIGHT = false;
        ItemControllerReady();
        HapticManager.Medium();
        KillHitEnemy(victim, KillCause.Finisher, BaseballBat_Right);
        Gamemanager.ea.addText();
        EndFinishingBlow(victim);
        BaseballBat_Right.GameObject.SetActive(false);
    }

    /// <summary>End of every left-hand attack: as the right hand's, with the bat put away before the kill.</summary>
    public void BasebalLeftHIT()
    {
        if (BeginFinishingBlow(BaseballBat_Left, 0.12f) is not { } victim) return;
        BASEBALLBAT_HIT_DEFAULT_LEFT();
        Is_BASEBALL_LEFT = false;
        ItemControllerReady();
        BaseballBat_Left.GameObject.SetActive(false);
        Gamemanager.ea.addText();
        KillHitEnemy(victim, KillCause.Finisher, BaseballBat_Left);
        HapticManager.Medium();
        EndFinishingBlow(victim);
    }
}
