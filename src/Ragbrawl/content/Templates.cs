using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// What the fight copies at run time: the torn-off body parts the match manager throws, the shotgun bullet with its
/// pellets and the shotball, all kept in the scene's inactive template holder. Their copies expire by the timers
/// <see cref="CosmeticExpiry"/> gives the templates; the muzzle-flash copies the guns leave expire here.
/// </summary>
public static class Templates
{
    // A limb copy gets one physics step of the 3000 explosion: 7.5 m/s at 8 kg, up nearly 3 m, and it topples off
    // sideways as it lands, leaning outwards.
    public const float LimbMass = 8f;
    // Head and hips take the 2000 burst: 5 to 6 m/s.
    public const float HeadMass = 6f;
    public const float HipsMass = 8f;
    public const float PartDrag = 0.4f;
    public const float PartAngularDrag = 0.8f;

    /// <summary>Limbs lean outwards, so a thrown one comes down on its outer side, away from the body.</summary>
    public const float ArmLean = 12f;
    public const float LegLean = 10f;

    // The AI's bullet is a push carrier: 12,950,000 × 1/60 for one step is about 29 m/s at 150 kg.
    public const float BulletMass = 150f;
    // A human's pellets get 675,000 × 1/60 each: about 22 m/s at 10 kg. They fly straight, losing speed to drag,
    // and strike by overlap (see ShotPellet): the volume is wider than the shot, so a fast pellet cannot step past
    // a forearm between two physics steps.
    public const float PelletMass = 10f;
    public const float PelletDrag = 0.6f;
    public const float PelletRadius = 0.15f;
    public const float PelletLookRadius = 0.05f;
    public const int PelletCount = 5;

    // 3,000,000 × 1/60 for one step is a momentum of 1,000 kg·m/s whatever the mass: at 100 kg the ball rolls out at
    // 10 m/s and a body it stops moves off at about 7 m/s, bowled over rather than launched out of the arena.
    public const float BallMass = 100f;
    public const float BallRadius = 0.16f;
    public const float BallDrag = 0.3f;

    /// <summary>A muzzle flash shows for a blink.</summary>
    public const float FlashLifetime = 0.15f;

    public static readonly Rgba Lead = new(0.22f, 0.22f, 0.25f);

    public static void Build(GameSceneParts parts)
    {
        var manager = parts.Manager;
        var holder = parts.Templates;
        var shirt = new Rgba(0.5f, 0.5f, 0.55f);
        manager.RightArm = Limb(holder, "RightArm", +1f, ArmLean, arm: true, shirt);
        manager.LeftArm = Limb(holder, "LeftArm", -1f, ArmLean, arm: true, shirt);
        manager.RightLeg = Limb(holder, "RightLeg", +1f, LegLean, arm: false, FighterBuilder.Trousers);
        manager.LeftLeg = Limb(holder, "LeftLeg", -1f, LegLean, arm: false, FighterBuilder.Trousers);
        manager.Head = Head(holder);
        manager.Hips = Hips(holder, shirt);
        manager.Shotgunbullet = Bullet(holder);
        manager.ShotballBullet = Ball(holder);

        foreach (var rig in parts.Fighters) ExpireShotCopies(rig.Player);
    }

    /// <summary>
    /// The objects each shot copies (the guns' first child, the cannon's third) stay hidden in the models; only
    /// their copies are ever active, so only the copies start the timer.
    /// </summary>
    public static void ExpireShotCopies(Player p)
    {
        foreach (var flash in ShotFlashes(p)) Expire(flash, FlashLifetime);
    }

    /// <summary>The muzzle-flash objects a fighter's shots copy: both shotguns' and the cannon's.</summary>
    public static IEnumerable<GameObject> ShotFlashes(Player p)
    {
        if (p.ShotGun_Right != null) yield return p.ShotGun_Right.Transform.GetChild(0).GameObject;
        if (p.ShotGun_Left != null) yield return p.ShotGun_Left.Transform.GetChild(0).GameObject;
        if (p.ShotBall != null) yield return p.ShotBall.Transform.GetChild(2).GameObject;
    }

    /// <summary>The torn-off part templates the match manager throws, those that are set.</summary>
    public static IEnumerable<GameObject> TornParts(Gamemanager m)
    {
        foreach (var part in new[] { m.RightLeg, m.LeftLeg, m.RightArm, m.LeftArm, m.Head, m.Hips })
            if (part != null) yield return part.GameObject;
    }

    /// <summary>
    /// An arm or a leg: child 0 carries the collider, child 1 the skinned piece the loss recolours (the sleeve or
    /// the trouser leg), with the rest of the limb's look beneath it.
    /// </summary>
    private static Transform Limb(Transform holder, string name, float side, float lean, bool arm, Rgba clothes)
    {
        var s = holder.Scene;
        var root = s.Create(name, holder);
        Body(root, LimbMass);
        var tilt = Mathx.Euler(0f, 0f, side * lean);
        float length = arm ? 0.68f : FighterBuilder.LegLength;
        float radius = arm ? FighterBuilder.ArmRadius + 0.005f : FighterBuilder.LegRadius;

        var bone = s.Create("Bone", root.Transform);
        bone.Transform.LocalRotation = tilt;
        bone.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = length;
            c.Center = new Vector3(0f, -length / 2f, 0f);
        });

        if (arm)
        {
            var sleeve = Piece(root.Transform, "Sleeve", Vector3.Transform(new Vector3(0f, -0.16f, 0f), tilt), tilt,
                Shapes.Capsule(FighterBuilder.ArmRadius + 0.01f, FighterBuilder.UpperArmLength + 0.04f), clothes, skinned: true);
            Piece(sleeve, "Forearm", new Vector3(0f, -0.31f, 0f), Quaternion.Identity,
                Shapes.Capsule(FighterBuilder.ArmRadius, FighterBuilder.ForearmLength), FighterBuilder.Skin, skinned: true);
            Piece(sleeve, "Fist", new Vector3(0f, -0.49f, 0f), Quaternion.Identity, Shapes.Capsule(0.06f, 0.13f), FighterBuilder.Skin, skinned: true);
        }
        else
        {
            var trouser = Piece(root.Transform, "Trouser", Vector3.Transform(new Vector3(0f, -length / 2f, 0f), tilt), tilt,
                Shapes.Capsule(FighterBuilder.LegRadius, length), clothes, skinned: true);
            Piece(trouser, "Shoe", new Vector3(0f, -length / 2f + 0.03f, 0.05f), Mathx.Euler(90f, 0f, 0f),
                Shapes.Capsule(0.07f, 0.2f), new Rgba(0.15f, 0.1f, 0.08f), skinned: false);
        }
        return root.Transform;
    }

    /// <summary>The head: its renderer on its own object, as the burst dresses it in the fighter's head material.</summary>
    private static Transform Head(Transform holder)
    {
        var s = holder.Scene;
        var root = s.Create("Head", holder);
        Body(root, HeadMass);
        root.AddComponent<SphereCollider>(c => c.Radius = 0.15f);
        Visuals.Dress(root, Shapes.Capsule(0.15f, 0.32f), FighterBuilder.Skin, "Head", skinned: true);
        Piece(root.Transform, "Eyes", new Vector3(0f, 0.03f, 0.13f), Quaternion.Identity, Shapes.Capsule(0.025f, 0.05f), Rgba.Black, skinned: false);
        return root.Transform;
    }

    private static Transform Hips(Transform holder, Rgba shirt)
    {
        var s = holder.Scene;
        var root = s.Create("Hips", holder);
        Body(root, HipsMass);
        root.AddComponent<CapsuleCollider>(c => { c.Radius = 0.21f; c.Height = 0.86f; });
        Visuals.Dress(root, Shapes.Capsule(0.21f, 0.86f), shirt, "Hips", skinned: true);
        Piece(root.Transform, "Shorts", new Vector3(0f, -0.3f, 0f), Quaternion.Identity, Shapes.Capsule(0.215f, 0.3f), FighterBuilder.Trousers, skinned: false);
        return root.Transform;
    }

    /// <summary>
    /// The shotgun bullet: a carrier with no collider of its own and the weapon record, and its pellets, fanned a
    /// few degrees apart so a human's shot spreads. The template is inactive: a shot activates its copy.
    /// </summary>
    private static GameObject Bullet(Transform holder)
    {
        var s = holder.Scene;
        var root = s.Create("Shotgunbullet", holder);
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = BulletMass;
            b.UseGravity = false;
        });
        var record = root.AddComponent<ItemsHitController>(w =>
        {
            w.SHOTGUN = true;
            Damages(w);
        });
        root.AddComponent<ShotCarrier>();
        for (int i = 0; i < PelletCount; i++)
        {
            float a = i * MathF.Tau / PelletCount;
            // One pellet on the axis, the others on a small ring around it, each pointing a little outwards.
            bool centre = i == 0;
            var offset = centre ? Vector3.Zero : new Vector3(MathF.Cos(a) * 0.06f, MathF.Sin(a) * 0.04f, 0f);
            var pellet = s.Create("Pellet" + i, root.Transform);
            pellet.Transform.LocalPosition = offset;
            pellet.Transform.LocalRotation = centre ? Quaternion.Identity : Mathx.Euler(-MathF.Sin(a) * 3f, MathF.Cos(a) * 5f, 0f);
            pellet.AddComponent<Rigidbody>(b =>
            {
                b.Mass = PelletMass;
                b.Drag = PelletDrag;
                b.UseGravity = false;
            });
            pellet.AddComponent<SphereCollider>(c => { c.Radius = PelletRadius; c.IsTrigger = true; });
            pellet.AddComponent<ShotPellet>(p => p.Bullet = record);
            var look = Piece(pellet.Transform, "Shot", Vector3.Zero, Quaternion.Identity, Mesh.Sphere, Lead, skinned: false);
            look.Transform.LocalScale = new Vector3(PelletLookRadius * 2f);
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>The shotball: one heavy ball with the weapon record (a human's shot takes the record off its copy).</summary>
    private static GameObject Ball(Transform holder)
    {
        var s = holder.Scene;
        var root = s.Create("ShotballBullet", holder);
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = BallMass;
            b.Drag = BallDrag;
            b.AngularDrag = 0.5f;
        });
        root.AddComponent<SphereCollider>(c => { c.Radius = BallRadius; c.Bounciness = 0.2f; });
        root.AddComponent<ItemsHitController>(w =>
        {
            w.SHOTBALL = true;
            Damages(w);
        });
        var look = Piece(root.Transform, "Ball", Vector3.Zero, Quaternion.Identity, Mesh.Sphere, WeaponLooks.CannonBlack, skinned: false);
        look.Transform.LocalScale = new Vector3(BallRadius * 2f);
        root.SetActive(false);
        return root;
    }

    private static void Damages(ItemsHitController w)
    {
        w.Baseballbat_Damage = WeaponModels.BatDamage;
        w.Chair_Damage = WeaponModels.ChairDamage;
        w.Shotgun_Damage = WeaponModels.ShotgunDamage;
        w.Shotball_Damage = WeaponModels.ShotballDamage;
    }

    /// <summary>A loose part's body: kinematic in the template, made dynamic by the throw.</summary>
    private static void Body(GameObject part, float mass) => part.AddComponent<Rigidbody>(b =>
    {
        b.Mass = mass;
        b.Drag = PartDrag;
        b.AngularDrag = PartAngularDrag;
        b.IsKinematic = true;
    });

    private static Transform Piece(Transform parent, string name, Vector3 at, Quaternion rotation, Mesh mesh, Rgba colour, bool skinned)
    {
        var piece = Visuals.Piece(parent.Scene, name, parent, at, mesh, colour, skinned).Transform;
        piece.LocalRotation = rotation;
        return piece;
    }

    private static void Expire(GameObject obj, float seconds) => obj.AddComponent<DeleteObj>(d => d.timer = seconds);
}
