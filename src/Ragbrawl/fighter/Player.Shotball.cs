using System.Globalization;
using System.Numerics;
using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>Equip pose: the cannon needs no hand, so only the chest and the shoulders move; it holds until the last shot.</summary>
    public void SHOTBALL()
    {
        Is_SHOTBALL = true;
        JointPose.Apply(Pecho, null, 1000f, Q(0f, -0.25f, 0f, 1f));
        JointPose.Apply(RightShoulder, 950f, 950f, Q(0f, -1f, 0f, 1f));
        JointPose.Apply(LeftShoulder, 950f, 950f, Q(0.08f, -0.89f, 0f, 1f));
        ShotBall.GameObject.SetActive(true);
    }

    /// <summary>
    /// One ball from the cannon's muzzle, with recoil on the body. A human fighter's ball only pushes what it meets
    /// (its contact behaviour is taken off); the human's kill is of the enemy in its ranged zone.
    /// </summary>
    public void SHOTBALL_FIRE()
    {
        var gm = Gamemanager.ea;
        var cannon = ShotBall.Transform;

        var flash = cannon.GetChild(2);
        var flashCopy = Scene.Clone(flash.GameObject, flash.Position, Quaternion.Identity);
        flashCopy.Transform.LocalScale = Vector3.One;
        flashCopy.SetActive(true);

        var muzzle = cannon.GetChild(0);
        Scene.Raise(GameEvent.Shot(this, WeaponKind.Shotball, muzzle.Position));
        var ball = Scene.Clone(gm.ShotballBullet, muzzle.Position, muzzle.Rotation);
        var contact = ball.GetComponent<ItemsHitController>()!;
        contact.Ply = this;
        ball.Layer = GameObject.Layer;
        if (!IsAi) ball.RemoveComponent(contact);
        ball.SetActive(true);

        // The body's velocity is not reset: the push adds to it.
        var chest = myRb.Transform.GetChild(0);
        Push(chest.GetComponent<Rigidbody>()!, chest.Forward, -5000f);
        Push(myRb, myRb.Transform.Forward, -5000f);

        Push(ball.GetComponent<Rigidbody>()!, muzzle.Forward, 3000000f);

        if (!IsAi) ShotKill(ShotBall);

        ShotballBulletValue -= 1;
        if (!IsAi) gm.bulletValue.Text = "= " + ShotballBulletValue.ToString(CultureInfo.InvariantCulture);
        if (ShotballBulletValue > 0) return;

        if (!IsAi)
        {
            HitArea2.GameObject.SetActive(false);
            gm.BulletImgParent.SetActive(false);
        }
        ShotBall.GameObject.SetActive(false);
        Items = false;
        DefaultPlayer();
        ItemControllerReady();
    }
}
