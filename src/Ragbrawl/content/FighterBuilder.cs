using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Builds one ragdoll fighter: about 1.9 m tall, facing +Z from its root. The hips capsule reaches the floor and
/// carries the fighter (its tilt is frozen while alive); chest, head and arms hang on driven six-axis joints,
/// the legs on sprung hinges that follow the walk cycle.
/// </summary>
public static class FighterBuilder
{
    public static readonly Rgba Skin = new(0.96f, 0.78f, 0.62f);
    public static readonly Rgba Trousers = new(0.2f, 0.22f, 0.3f);

    // Heights and sizes in metres, masses in kilograms.
    public const float HipHeight = 1.0f;
    public const float HipsMass = 12f, ChestMass = 9f, HeadMass = 4f, UpperArmMass = 2f, ForearmMass = 1.5f, LegMass = 3f;
    public const float LegLength = 0.85f, LegRadius = 0.085f;
    public const float UpperArmLength = 0.32f, ForearmLength = 0.3f, ArmRadius = 0.065f;

    /// <summary>Where the shoulder joints sit on the chest, and the round shoulders drawn over them.</summary>
    public const float ShoulderOut = 0.29f, ShoulderHeight = 0.2f, ShoulderCapOut = 0.235f, ShoulderCapRadius = 0.1f;

    /// <summary>The relaxed arm spring of the default stance; the poses change it.</summary>
    public const float ArmSpring = 22f;

    /// <summary>What makes one fighter differ from another.</summary>
    public sealed record Options(string Name, bool IsAi, int Layer, Vector3 Position, float Yaw, Rgba Shirt)
    {
        public float Health { get; init; } = 100f;
        public float MoveSpeed { get; init; } = 200f;
        public float RotationSpeed { get; init; } = 720f;
    }

    public static FighterRig Build(Scene scene, Transform parent, Options o)
    {
        var root = scene.Create(o.Name, parent);
        root.Layer = o.Layer;
        root.Transform.LocalPosition = o.Position;
        root.Transform.LocalRotation = Mathx.Euler(0f, o.Yaw, 0f);

        var shirt = o.Shirt;
        var player = root.AddComponent<Player>(p =>
        {
            p.IsAi = o.IsAi;
            p.Life = true;
            p.IsRight_ARM = true;
            p.IsLeft_ARM = true;
            p.Health = o.Health;
            p.MoveSpeed = o.MoveSpeed;
            p.RotationSpeed = o.RotationSpeed;
            // The match manager enables every fighter when the countdown reaches 0.
            p.Enabled = false;
        });

        // 0: the hips, main body. The capsule runs from the floor to the waist, so the fighter stands on it.
        var hips = scene.Create("Hips", root.Transform, new Vector3(0f, HipHeight, 0f));
        // Every part, sensor and held weapon of the fighter hangs under its hips and never touches the others; the
        // navigation agent beside them is not part of the body.
        hips.AddComponent<CollisionGroup>();
        var hipsRb = hips.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = HipsMass;
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            rb.AngularDrag = 2f;
            // The human waits, kinematic, until the countdown ends; AI fighters drop in under gravity.
            rb.IsKinematic = !o.IsAi;
        });
        hips.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.19f;
            c.Height = HipHeight;
            c.Center = new Vector3(0f, -HipHeight / 2f, 0f);
            c.Friction = 0.2f;
        });

        // 0.0: the chest on the joint Pecho, held upright by a stiff spring the attack poses bend.
        var chest = scene.Create("Chest", hips.Transform, new Vector3(0f, 0.36f, 0f));
        var chestRb = Body(chest, ChestMass);
        chest.AddComponent<CapsuleCollider>(c => { c.Radius = 0.2f; c.Height = 0.6f; });
        var pecho = LimitedJoint(chest, hipsRb, new Vector3(0f, -0.3f, 0f), 40f, 50f, 25f, new AngularDrive(1500f, 40f, 5000f));
        // The trunk is one piece from shoulders to pelvis; it rides on the chest so that it bends with the attacks.
        var skinnedHips = Visuals.Piece(scene, "SkinnedHIPS", chest.Transform, new Vector3(0f, -0.12f, 0f), Shapes.Capsule(0.21f, 0.86f), shirt, skinned: true);
        Visuals.Piece(scene, "Shorts", skinnedHips.Transform, new Vector3(0f, -0.3f, 0f), Shapes.Capsule(0.215f, 0.3f), Trousers);
        // Round shoulders over the arms' pivots, part of the trunk: a raised arm (the victory pose, a bat's carry) turns its
        // sleeve about the pivot, 8 cm out from where the trunk's rounded top ends, and without them a gap showed there.
        foreach (float sign in new[] { 1f, -1f })
            Visuals.Piece(scene, sign > 0 ? "RightShoulderCap" : "LeftShoulderCap", skinnedHips.Transform,
                new Vector3(sign * ShoulderCapOut, ShoulderHeight + 0.12f, 0f), Shapes.Capsule(ShoulderCapRadius, 2f * ShoulderCapRadius), shirt);

        // The head on a short, stiff neck.
        var head = scene.Create("Head", chest.Transform, new Vector3(0f, 0.44f, 0f));
        var headRb = Body(head, HeadMass);
        head.AddComponent<SphereCollider>(c => c.Radius = 0.14f);
        LimitedJoint(head, chestRb, new Vector3(0f, -0.14f, 0f), 25f, 30f, 20f, new AngularDrive(400f, 10f, 2000f));
        var skinnedHead = Visuals.Piece(scene, "SkinnedHEAD", head.Transform, Vector3.Zero, Shapes.Capsule(0.15f, 0.32f), Skin, skinned: true);
        Visuals.Piece(scene, "Eyes", skinnedHead.Transform, new Vector3(0f, 0.03f, 0.13f), Shapes.Capsule(0.025f, 0.05f), Rgba.Black);

        var right = Arm(scene, chest.Transform, chestRb, "Right", +1f, shirt);
        var left = Arm(scene, chest.Transform, chestRb, "Left", -1f, shirt);
        var rightLeg = Leg(scene, hips.Transform, hipsRb, "RIGHT", +1f);
        var leftLeg = Leg(scene, hips.Transform, hipsRb, "LEFT", -1f);

        if (!o.IsAi) HumanMarkerDisc(scene, hips.Transform, player, shirt);

        var healthPoint = scene.Create("HealthBarPoint", hips.Transform, new Vector3(0f, 1.15f, 0f));
        // The victory shot: in front of the fighter at chest height, turned so that the fighter stands in the left
        // third of the picture, clear of the win panel's title, reward and button in the middle.
        var winShot = scene.Create("WinnedCameraTarget", hips.Transform, new Vector3(0.9f, 0.7f, 3.8f));
        winShot.Transform.LocalRotation = Mathx.Euler(9f, 215f, 0f);

        // 1: the walk cycle, switched on at the countdown's end; the leg hinges follow its two targets.
        var animObject = scene.Create("Animator", root.Transform, new Vector3(0f, HipHeight, 0f));
        animObject.SetActive(false);
        var rightTarget = scene.Create("RightLegTarget", animObject.Transform).Transform;
        var leftTarget = scene.Create("LeftLegTarget", animObject.Transform).Transform;
        var walk = animObject.AddComponent<WalkAnimator>(w =>
        {
            w.RightLegTarget = rightTarget;
            w.LeftLegTarget = leftTarget;
        });
        rightLeg.Leg.GameObject.AddComponent<piernasmov>(l => { l.hj = rightLeg.Hinge; l.objetivo = rightTarget; });
        leftLeg.Leg.GameObject.AddComponent<piernasmov>(l => { l.hj = leftLeg.Hinge; l.objetivo = leftTarget; });

        // 2 (AI only): the navigation agent, detached at start-up and walked after by the body.
        NavMeshAgent? agent = null;
        if (o.IsAi)
        {
            var agentObject = scene.Create("NavAgent", root.Transform);
            agent = agentObject.AddComponent<NavMeshAgent>(a =>
            {
                // As fast as the body walks: a faster agent runs away whenever the body is held up, a slower one
                // lets the body catch up, stop turning inside 1.25 m and walk past it.
                a.Speed = o.MoveSpeed * GameTime.FixedStep;
                a.Acceleration = 20f;
                a.AngularSpeed = 360f;
                // A wide berth round obstacles: the body walks the chords of the agent's path, and a chord that cuts a
                // corner pins the body against it while the agent walks on (headless autoplay, 60 matches: AI
                // fighters stood pinned over 5 s in 15 of them at 0.9 m, 4 at 1.3 m).
                a.Radius = 1.3f;
                a.StoppingDistance = 0.3f;
            });
        }

        var cosmetics = Cosmetics(scene, headRb.Transform, chest.Transform, hips.Transform, shirt);

        player.NavMESH = agent;
        player.myRb = hipsRb;
        player.myMaterial = skinnedHead.GetComponent<SkinnedMeshRenderer>()!.Material;
        player.MyAnim = walk;
        player.Head = headRb;
        player.SkinnedLEFT_Leg = leftLeg.Skinned;
        player.SkinnedRIGHT_Leg = rightLeg.Skinned;
        player.SkinnedLEFT_Arm = left.Skinned;
        player.SkinnedRIGHT_Arm = right.Skinned;
        player.SkinnedHEAD = skinnedHead;
        player.SkinnedHIPS = skinnedHips;
        player.Pecho = pecho;
        player.RightShoulder = right.Shoulder;
        player.RightArm = right.Elbow;
        player.LeftShoulder = left.Shoulder;
        player.LeftArm = left.Elbow;
        player.WinnedCameraTarget = winShot.Transform;
        player.Combine1 = cosmetics[0];
        player.Combine2 = cosmetics[1];
        player.Combine3 = cosmetics[2];
        player.Combine4 = cosmetics[3];
        player.RightArmSkinned = right.Worn;
        player.LeftArmSkinned = left.Worn;
        player.Right_Kolband = right.Band;
        player.Left_Kolband = left.Band;
        player.healtImgPosition = healthPoint.Transform;

        // The weapon subsystem's pieces: the seven weapon models in the hands, the hit zones and their floor
        // markers, the pick-up and enemy sensors, and the agent's sensor.
        WeaponModels.Attach(player, new WeaponMounts(right.Fore.Transform, left.Fore.Transform, new Vector3(0f, -ForearmLength, 0f),
            Quaternion.Identity, Quaternion.Identity, hips.Transform, -HipHeight));
        WeaponSensors.Attach(player, hips.Transform, -HipHeight);
        if (agent != null) WeaponSensors.AttachAgentSensor(agent.GameObject, player);

        return new FighterRig
        {
            Player = player,
            Root = root,
            Layer = o.Layer,
            Hips = hipsRb,
            Chest = chestRb,
            Head = headRb,
            RightUpperArm = right.Upper,
            RightForearm = right.Fore,
            LeftUpperArm = left.Upper,
            LeftForearm = left.Fore,
            RightLeg = rightLeg.Leg,
            LeftLeg = leftLeg.Leg,
            RightHand = right.Hand,
            LeftHand = left.Hand,
            ShirtColor = shirt,
            NavAgent = agent,
            Walk = walk,
        };
    }

    private sealed record ArmParts(Rigidbody Upper, Rigidbody Fore, ConfigurableJoint Shoulder, ConfigurableJoint Elbow,
        Transform Hand, GameObject Skinned, List<GameObject> Worn, GameObject Band);

    /// <summary>An arm hanging at the chest's side: the upper arm on the shoulder joint, the forearm on the arm joint, then the hand.</summary>
    private static ArmParts Arm(Scene scene, Transform chest, Rigidbody chestRb, string side, float sign, Rgba shirt)
    {
        string tag = sign > 0 ? "RIGHTARM" : "LEFTARM";
        var upper = scene.Create(side + "UpperArm", chest, new Vector3(sign * ShoulderOut, ShoulderHeight, 0f));
        // The whole arm carries the arm's tag: a blow on the upper arm tears the arm off as one on the forearm does.
        upper.Tag = tag;
        var upperRb = Body(upper, UpperArmMass);
        upper.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = ArmRadius;
            c.Height = UpperArmLength;
            c.Center = new Vector3(0f, -UpperArmLength / 2f, 0f);
        });
        var shoulder = LimitedJoint(upper, chestRb, Vector3.Zero, 170f, 120f, 120f, new AngularDrive(ArmSpring, 3f, 3000f));
        // The sleeve reaches over the pivot into the shoulder cap, so it stays joined to it at any angle.
        const float over = 0.07f;
        var skinned = Visuals.Piece(scene, "Skinned" + side.ToUpperInvariant() + "_Arm", upper.Transform,
            new Vector3(0f, (over - UpperArmLength - 0.02f) / 2f, 0f), Shapes.Capsule(ArmRadius + 0.01f, UpperArmLength + 0.02f + over), shirt, skinned: true);
        var band = Visuals.Piece(scene, side + "_Kolband", upper.Transform, new Vector3(0f, -0.08f, 0f), Shapes.Capsule(ArmRadius + 0.022f, 0.05f), Rgba.White);

        var fore = scene.Create(side + "Forearm", upper.Transform, new Vector3(0f, -UpperArmLength, 0f));
        fore.Tag = tag;
        var foreRb = Body(fore, ForearmMass);
        fore.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = ArmRadius - 0.005f;
            c.Height = ForearmLength;
            c.Center = new Vector3(0f, -ForearmLength / 2f, 0f);
        });
        var elbow = fore.AddComponent<ConfigurableJoint>(j =>
        {
            j.ConnectedBody = upperRb;
            // Bends like an elbow: about its X axis only, forwards.
            j.AngularXMotion = JointMotion.Limited;
            j.AngularYMotion = JointMotion.Locked;
            j.AngularZMotion = JointMotion.Locked;
            j.LowAngularXLimit = -150f;
            j.HighAngularXLimit = 10f;
            j.AngularXDrive = new AngularDrive(ArmSpring, 2f, 3000f);
            j.AngularYZDrive = new AngularDrive(ArmSpring, 2f, 3000f);
        });
        var foreVisual = Visuals.Piece(scene, side + "ForearmSkin", fore.Transform, new Vector3(0f, -ForearmLength / 2f, 0f),
            Shapes.Capsule(ArmRadius, ForearmLength), Skin, skinned: true);
        var hand = scene.Create(side + "Hand", fore.Transform, new Vector3(0f, -ForearmLength, 0f));
        var fist = Visuals.Piece(scene, side + "Fist", hand.Transform, new Vector3(0f, -0.03f, 0f), Shapes.Capsule(0.06f, 0.13f), Skin, skinned: true);
        return new ArmParts(upperRb, foreRb, shoulder, elbow, hand.Transform, skinned, new List<GameObject> { foreVisual, fist }, band);
    }

    private sealed record LegParts(Rigidbody Leg, HingeJoint Hinge, GameObject Skinned);

    /// <summary>A leg on a sprung hinge under the hips; its collider lies under the skinned piece, so hiding the piece removes it.</summary>
    private static LegParts Leg(Scene scene, Transform hips, Rigidbody hipsRb, string side, float sign)
    {
        var leg = scene.Create((sign > 0 ? "Right" : "Left") + "Leg", hips, new Vector3(sign * 0.1f, -0.06f, 0f));
        // A weapon contact reads the tag of the struck body, and the leg's collider belongs to the leg's body.
        leg.Tag = side + "HIPS";
        var legRb = Body(leg, LegMass);
        var hinge = leg.AddComponent<HingeJoint>(h =>
        {
            h.ConnectedBody = hipsRb;
            h.Axis = Vector3.UnitX;
            h.UseLimits = true;
            h.Limits = new JointLimits { Min = -50f, Max = 50f };
            h.UseSpring = true;
            h.Spring = new JointSpring { Spring = 600f, Damper = 25f, TargetPosition = 0f };
        });
        var skinned = Visuals.Piece(scene, "Skinned" + side + "_Leg", leg.Transform, new Vector3(0f, -LegLength / 2f, 0f),
            Shapes.Capsule(LegRadius, LegLength), Trousers, skinned: true);
        var collider = scene.Create(side + "HIPS collider", skinned.Transform);
        collider.Tag = side + "HIPS";
        collider.AddComponent<CapsuleCollider>(c => { c.Radius = LegRadius; c.Height = LegLength; });
        Visuals.Piece(scene, "Shoe", skinned.Transform, new Vector3(0f, -LegLength / 2f + 0.03f, 0.05f), Shapes.Capsule(0.07f, 0.2f), new Rgba(0.15f, 0.1f, 0.08f))
            .Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        return new LegParts(legRb, hinge, skinned);
    }

    /// <summary>A flat translucent disc in the shirt's colour on the floor under the hips, under the hit-zone markers.</summary>
    private static void HumanMarkerDisc(Scene scene, Transform hips, Player player, Rgba shirt)
    {
        var disc = scene.Create("HumanMarker", hips, new Vector3(0f, -HipHeight + 0.012f, 0f));
        disc.Transform.LocalScale = new Vector3(1f, 0.005f, 1f);
        disc.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder;
            r.CastShadows = false;
            r.Material.Lit = false;
            r.Material.Color = new Rgba(shirt.R, shirt.G, shirt.B, 0.55f);
        });
        disc.AddComponent<HumanMarker>(m => m.Owner = player);
    }

    /// <summary>The four cosmetic variants (hats, masks, colours), all hidden; the fighter shows one at start-up.</summary>
    private static List<GameObject>[] Cosmetics(Scene scene, Transform head, Transform chest, Transform hips, Rgba shirt)
    {
        var lists = new List<GameObject>[4];
        // 1: a cap with a brim.
        var cap = Visuals.Piece(scene, "Cap", head, new Vector3(0f, 0.14f, 0f), Shapes.Capsule(0.155f, 0.31f), shirt);
        cap.Transform.LocalScale = new Vector3(1f, 0.35f, 1f);
        var brim = Visuals.Piece(scene, "CapBrim", head, new Vector3(0f, 0.12f, 0.13f), Mesh.Box, shirt);
        brim.Transform.LocalScale = new Vector3(0.22f, 0.02f, 0.14f);
        lists[0] = new List<GameObject> { cap, brim };
        // 2: a wrestler's mask with a stripe.
        var mask = Visuals.Piece(scene, "Mask", head, new Vector3(0f, 0.01f, 0.02f), Shapes.Capsule(0.158f, 0.33f), new Rgba(0.1f, 0.1f, 0.12f));
        var stripe = Visuals.Piece(scene, "MaskStripe", head, new Vector3(0f, 0.06f, 0.14f), Mesh.Box, new Rgba(0.95f, 0.8f, 0.1f));
        stripe.Transform.LocalScale = new Vector3(0.2f, 0.03f, 0.04f);
        lists[1] = new List<GameObject> { mask, stripe };
        // 3: a bright vest and a headband.
        var vest = Visuals.Piece(scene, "Vest", chest, new Vector3(0f, 0.02f, 0f), Shapes.Capsule(0.222f, 0.5f), new Rgba(0.98f, 0.55f, 0.1f));
        var headband = Visuals.Piece(scene, "Headband", head, new Vector3(0f, 0.07f, 0f), Shapes.Capsule(0.157f, 0.04f), new Rgba(0.95f, 0.95f, 0.95f));
        headband.Transform.LocalScale = new Vector3(1f, 0.6f, 1f);
        lists[2] = new List<GameObject> { vest, headband };
        // 4: a helmet and a belt.
        var helmet = Visuals.Piece(scene, "Helmet", head, new Vector3(0f, 0.06f, -0.01f), Shapes.Capsule(0.17f, 0.34f), new Rgba(0.75f, 0.78f, 0.82f));
        helmet.Transform.LocalScale = new Vector3(1f, 0.75f, 1f);
        var belt = Visuals.Piece(scene, "Belt", hips, new Vector3(0f, 0.1f, 0f), Shapes.Capsule(0.185f, 0.06f), new Rgba(0.35f, 0.2f, 0.1f));
        lists[3] = new List<GameObject> { helmet, belt };
        foreach (var list in lists)
            foreach (var piece in list) piece.SetActive(false);
        return lists;
    }

    /// <summary>A six-axis joint limited on all three turns (x symmetric), one drive for every axis.</summary>
    private static ConfigurableJoint LimitedJoint(GameObject obj, Rigidbody connected, Vector3 anchor,
        float xLimit, float yLimit, float zLimit, AngularDrive drive) =>
        obj.AddComponent<ConfigurableJoint>(j =>
        {
            j.ConnectedBody = connected;
            j.Anchor = anchor;
            j.AngularXMotion = JointMotion.Limited;
            j.AngularYMotion = JointMotion.Limited;
            j.AngularZMotion = JointMotion.Limited;
            j.LowAngularXLimit = -xLimit;
            j.HighAngularXLimit = xLimit;
            j.AngularYLimit = yLimit;
            j.AngularZLimit = zLimit;
            j.AngularXDrive = drive;
            j.AngularYZDrive = drive;
        });

    private static Rigidbody Body(GameObject obj, float mass) =>
        obj.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = mass;
            rb.Drag = 0.05f;
            rb.AngularDrag = 1f;
        });
}
