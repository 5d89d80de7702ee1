using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The seven weapon models every fighter carries, hidden until a pick-up shows one: a bat and a chair in
/// each hand, a shotgun in each hand, and the wheeled cannon in front of the body.
/// </summary>
public static class WeaponModels
{
    // Two to four hits between AI fighters with a health of 100.
    public const int BatDamage = 35;
    public const int ChairDamage = 40;
    public const int ShotgunDamage = 34;
    public const int ShotballDamage = 50;

    /// <summary>Shattered pieces weigh 6 kg and get one step of this force: about 5 m/s up and apart.</summary>
    public const float ShatterPower = 2000f;
    public const float ShatterRadius = 3f;
    public const float ShatterUpwards = 0.5f;

    /// <summary>How much larger than its collider the cannon in front of a fighter is drawn.</summary>
    public const float CannonRead = 1.3f;

    public static void Attach(Player fighter, WeaponMounts at)
    {
        var rightGrip = Grip(at.RightHand, at.HandPoint, at.RightGrip, "RightGrip");
        var leftGrip = Grip(at.LeftHand, at.HandPoint, at.LeftGrip, "LeftGrip");

        fighter.BaseballBat_Right = Bat(fighter, rightGrip, "BaseballBat_Right");
        fighter.BaseballBat_Left = Bat(fighter, leftGrip, "BaseballBat_Left");
        fighter.Chair_Right = Chair(fighter, rightGrip, "Chair_Right");
        fighter.Chair_Left = Chair(fighter, leftGrip, "Chair_Left");
        fighter.ShotGun_Right = Shotgun(fighter, rightGrip, "ShotGun_Right", at.Body);
        fighter.ShotGun_Left = Shotgun(fighter, leftGrip, "ShotGun_Left", at.Body);
        fighter.ShotBall = Cannon(fighter, at.Body, at.GroundY, out var wheels);
        fighter.ShotBall_Wheels = wheels;

        // One muzzle for both hands, ahead of the body at chest height, so pellets leave towards the heading
        // whichever hand aims.
        var muzzle = at.Body.Scene.Create("bulletInst", at.Body);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.35f, 0.75f);
        UndoScale(muzzle.Transform);
        fighter.bulletInst = muzzle.Transform;
    }

    /// <summary>The grip frame on a hand, at world scale whatever the arm's own scale.</summary>
    private static Transform Grip(Transform hand, Vector3 point, Quaternion grip, string name)
    {
        var go = hand.Scene.Create(name, hand);
        go.Transform.LocalPosition = point;
        go.Transform.LocalRotation = grip;
        UndoScale(go.Transform);
        return go.Transform;
    }

    private static void UndoScale(Transform t)
    {
        var s = t.Parent!.LossyScale;
        t.LocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
    }

    private static ItemsHitController Record(GameObject go, Player owner, Action<ItemsHitController> kind)
    {
        return go.AddComponent<ItemsHitController>(w =>
        {
            w.Ply = owner;
            kind(w);
            w.Baseballbat_Damage = BatDamage;
            w.Chair_Damage = ChairDamage;
            w.Shotgun_Damage = ShotgunDamage;
            w.Shotball_Damage = ShotballDamage;
            w.ParentScale = 1f;
            w.Power = ShatterPower;
            w.Radius = ShatterRadius;
            w.Upwards = ShatterUpwards;
        });
    }

    private static ItemsHitController Bat(Player owner, Transform grip, string name)
    {
        var go = grip.Scene.Create(name, grip);
        WeaponLooks.Bat(go);
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Direction = 2;
            c.Radius = 0.045f;
            c.Height = 0.86f;
            c.Center = new Vector3(0f, 0f, 0.38f);
        });
        var record = Record(go, owner, w => w.BASEBALL_BAT = true);
        go.SetActive(false);
        return record;
    }

    private static ItemsHitController Chair(Player owner, Transform grip, string name)
    {
        var go = grip.Scene.Create(name, grip);
        WeaponLooks.Chair(go);
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.38f, 0.7f, 0.38f);
            c.Center = new Vector3(0f, -0.35f, 0.19f);
        });
        // No body of its own: the chair's box is part of the forearm's. As a kinematic body of its own it moved
        // with infinite mass, and a swing drove a body standing under it 0.36 m into the floor at 6 m/s.
        var record = Record(go, owner, w => w.CHAIR = true);
        go.SetActive(false);
        return record;
    }

    /// <summary>Child 0 is the muzzle flash that every shot copies.</summary>
    private static ItemsHitController Shotgun(Player owner, Transform grip, string name, Transform body)
    {
        var go = grip.Scene.Create(name, grip);
        WeaponLooks.MuzzleFlash(go.Scene, go.Transform, new Vector3(0f, 0.025f, 0.72f), 0.12f);
        WeaponLooks.Shotgun(go);
        // The hold pose leaves the barrel pointing down and aside; the look points it along the heading.
        go.AddComponent<HeldGunAim>(a => { a.Owner = owner; a.Facing = body; });
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.07f, 0.1f, 0.86f);
            c.Center = new Vector3(0f, 0f, 0.25f);
        });
        var record = Record(go, owner, w => w.SHOTGUN = true);
        go.SetActive(false);
        return record;
    }

    /// <summary>Child 0 the muzzle (balls leave along its forward), child 1 the body with the wheels, child 2 the flash each shot copies.</summary>
    private static ItemsHitController Cannon(Player owner, Transform body, float groundY, out Transform wheels)
    {
        var s = body.Scene;
        var go = s.Create("ShotBall", body);
        // Wheels just clear of the ground, ahead of the feet.
        go.Transform.LocalPosition = new Vector3(0f, groundY + 0.17f, 0.55f);
        UndoScale(go.Transform);
        var muzzle = s.Create("Muzzle", go.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.26f, 0.48f);
        var look = s.Create("Body", go.Transform);
        // Drawn larger than its collider, like the other weapons' looks; lifted so the bigger wheels stay on the floor.
        look.Transform.LocalScale = new Vector3(CannonRead);
        look.Transform.LocalPosition = new Vector3(0f, 0.15f * (CannonRead - 1f), 0f);
        WeaponLooks.Cannon(look, out wheels);
        WeaponLooks.MuzzleFlash(s, go.Transform, new Vector3(0f, 0.26f, 0.5f), 0.22f);
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.42f, 0.3f, 0.8f);
            c.Center = new Vector3(0f, 0.12f, 0.02f);
        });
        var record = Record(go, owner, w => w.SHOTBALL = true);
        go.SetActive(false);
        return record;
    }
}
