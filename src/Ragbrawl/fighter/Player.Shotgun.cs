using System.Globalization;
using System.Numerics;
using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>Scale of the muzzle-flash copy each shot leaves.</summary>
    public const float ShotgunFlashScale = 0.61f;

    /// <summary>Hold pose, right hand: a loose arm with the gun shown; the aim follows 0.1 s later.</summary>
    public void SHOTGUN_RIGHT()
    {
        // The re-pose after a shot finds the arm gone: nothing is shown at the empty shoulder.
        if (!IsRight_ARM) return;
        ShotGun_Right.GameObject.SetActive(true);
        JointPose.Apply(Pecho, null, 450f, null);
        JointPose.Apply(RightShoulder, Limited, Locked, Limited, 30f, 30f, Q(-0.39f, -0.68f, 0.33f, 1f));
        JointPose.Apply(RightArm, Limited, Limited, Limited, 12f, 12f, Q(0.54f, -0.66f, 0.06f, 1f));
        StartSequence(SHOTGUN_FIRE_RIGHT());
    }

    public void SHOTGUN_LEFT()
    {
        if (!IsLeft_ARM) return;
        ShotGun_Left.GameObject.SetActive(true);
        JointPose.Apply(Pecho, null, 450f, null);
        JointPose.Apply(LeftShoulder, Limited, Locked, Limited, 55f, 55f, Q(0f, 0f, -0.29f, 1f));
        JointPose.Apply(LeftArm, Limited, Limited, Limited, 55f, 55f, Q(0f, -1.26f, -0.22f, 1f));
        StartSequence(SHOTGUN_FIRE_LEFT());
    }

    public IEnumerator<Wait> SHOTGUN_FIRE_RIGHT()
    {
        yield return Wait.ForSeconds(0.1f);
        JointPose.Apply(RightShoulder, 1500f, 1500f, Q(-0.45f, -0.68f, 1.15f, 1f));
        JointPose.Apply(RightArm, null, Limited, Limited, 1500f, 1500f, Q(0.54f, -0.66f, 0.06f, 1f));
        yield return Wait.NextFrame;
    }

    /// <summary>Aim, left hand: at once, so the hold pose's springs and targets never reach a physics step.</summary>
    public IEnumerator<Wait> SHOTGUN_FIRE_LEFT()
    {
        JointPose.Apply(LeftShoulder, 1500f, 1500f, Q(-0.48f, -0.53f, 0.61f, 1f));
        JointPose.Apply(LeftArm, null, Limited, Limited, 1500f, 1500f, Q(1.23f, -1.29f, 0.63f, 1f));
        yield return Wait.NextFrame;
    }

    public void SHOTGUN_FIRE_1_RIGHT() => ShotgunShot(right: true);

    public void SHOTGUN_FIRE_1_LEFT() => ShotgunShot(right: false);

    /// <summary>
    /// One shot: a flash copy, a bullet from the muzzle (an AI's as one charge along the body's heading, a human's as
    /// pellets each along its own forward), the gun arm thrown loose, the left arm kicked up and the body pushed back.
    /// </summary>
    private void ShotgunShot(bool right)
    {
        var gun = right ? ShotGun_Right : ShotGun_Left;
        var gm = Gamemanager.ea;

        var flash = gun.Transform.GetChild(0);
        var flashCopy = Scene.Clone(flash.GameObject, flash.Position, flash.Rotation);
        flashCopy.Transform.LocalScale = new Vector3(ShotgunFlashScale);
        flashCopy.SetActive(true);
        Scene.Raise(GameEvent.Shot(this, WeaponKind.Shotgun, flash.Position));

        var bullet = Scene.Clone(gm.Shotgunbullet, bulletInst.Position, bulletInst.Rotation);
        bullet.Layer = GameObject.Layer;
        bullet.GetComponent<ItemsHitController>()!.Ply = this;
        bullet.SetActive(true);

        var arm = right ? RightArm : LeftArm;
        var shoulder = right ? RightShoulder : LeftShoulder;
        JointPose.Apply(arm, Free, Free, Free, null, null, null);
        JointPose.Apply(shoulder, Free, Free, Free, null, null, null);

        // Either hand's shot kicks the left arm and shoulder.
        Push(LeftArm.GetComponent<Rigidbody>()!, LeftArm.Transform.Up, 70000f);
        Push(LeftShoulder.GetComponent<Rigidbody>()!, LeftShoulder.Transform.Up, 70000f);

        if (IsAi)
        {
            Push(bullet.GetComponent<Rigidbody>()!, myRb.Transform.Forward, 12950000f);
        }
        else
        {
            var shot = bullet.Transform;
            for (int i = 0; i < shot.ChildCount; i++)
            {
                var pellet = shot.GetChild(i);
                Push(pellet.GetComponent<Rigidbody>()!, pellet.Forward, 675000f);
            }
            ShotKill(gun);
        }

        // A right-hand shot stops the body dead first; a left-hand one adds to how it was moving.
        if (right) myRb.Velocity = Vector3.Zero;
        var chest = myRb.Transform.GetChild(0);
        Push(chest.GetComponent<Rigidbody>()!, chest.Forward, -6000f);
        Push(myRb, myRb.Transform.Forward, -6000f);

        ShotgunBulletValue -= 1;
        if (!IsAi) gm.bulletValue.Text = "= " + ShotgunBulletValue.ToString(CultureInfo.InvariantCulture);

        if (ShotgunBulletValue <= 0)
        {
            if (!IsAi) gm.BulletImgParent.SetActive(false);
            gun.GameObject.SetActive(false);
            Items = false;
            if (!IsAi) HitArea2.GameObject.SetActive(false);
            DefaultPlayer();
            ItemControllerReady();
        }
        else
        {
            Invoke(right ? nameof(SHOTGUN_RIGHT) : nameof(SHOTGUN_LEFT), 0.2f);
        }
    }
}
