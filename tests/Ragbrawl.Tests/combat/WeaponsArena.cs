using System.Numerics;
using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Combat;

/// <summary>
/// A small game scene in memory: a match manager with the five fighter layers, fighters built with the real
/// weapon models and sensors on a bare skeleton, and optionally target points and spawn points. Fighters'
/// behaviours stay disabled so the tests drive the operations by hand; delayed calls still run.
/// </summary>
internal sealed class WeaponsArena
{
    public static readonly int[] Layers = { 3, 8, 11, 14, 15 };

    public readonly Engine Engine;
    public readonly List<string> Log = new();
    public Gamemanager Gm = null!;
    public MatchStats Stats = null!;
    public GameObject Ammo = null!;
    public Label AmmoLabel = null!;
    public Transform TargetParent = null!;
    public Transform ItemsParent = null!;
    /// <summary>All fighters sit under one roster object, as in the game's scene.</summary>
    public Transform Roster = null!;

    private readonly Action<WeaponsArena, Scene> build;

    public WeaponsArena(Action<WeaponsArena, Scene>? build = null, int seed = 1)
    {
        this.build = build ?? ((_, _) => { });
        var log = new GameLog();
        log.AddSink((level, text) => { if (level == LogLevel.Error) Log.Add(text); });
        Engine = new Engine(Build, new EngineServices { Seed = seed, Log = log });
    }

    public Scene Scene { get; private set; } = null!;

    private void Build(Scene s)
    {
        Scene = s;
        // No layer meets another: the tests script each contact they need (ScriptedContacts), so that only it happens.
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++) s.Physics.SetLayerCollision(a, b, false);
        var gmObject = s.Create("Gamemanager");
        Ammo = s.Create("BulletImgParent");
        Ammo.SetActive(false);
        AmmoLabel = s.Create("bulletValue", Ammo.Transform).AddComponent<Label>();
        Gm = gmObject.AddComponent<Gamemanager>(g =>
        {
            // The match flow is not under test: its own start-up stays off.
            g.Enabled = false;
            g.Layer1 = Layers[0];
            g.Layer2 = Layers[1];
            g.Layer3 = Layers[2];
            g.Layer4 = Layers[3];
            g.Layer5 = Layers[4];
            g.BulletImgParent = Ammo;
            g.bulletValue = AmmoLabel;
            // What a death touches: the standing count's label, the steering panel, and for the human the fail panel.
            g.PlayerValueText = s.Create("PlayerValueText");
            g.touch = s.Create("Touch").AddComponent<Touch>(t => t.Enabled = false);
            g.FailPanel = s.Create("FailPanel");
            g.FailPanel.SetActive(false);
        });
        Stats = gmObject.AddComponent<MatchStats>();
        Gamemanager.ea = Gm;
        TargetParent = s.Create("Targets").Transform;
        ItemsParent = s.Create("Items").Transform;
        Roster = s.Create("Players").Transform;
        build(this, s);
    }

    /// <summary>A fighter on the next free fighter layer, listed in the roster.</summary>
    public Player AddFighter(bool ai, Vector3 position = default)
    {
        var s = Scene;
        int index = Gm.Players.Count;
        var root = s.Create(ai ? "AI" + index : "Human", Roster);
        root.Layer = Layers[index];
        root.Transform.Position = position;
        var player = root.AddComponent<Player>(p =>
        {
            p.Enabled = false;
            p.IsAi = ai;
            p.Life = true;
            p.IsRight_ARM = true;
            p.IsLeft_ARM = true;
        });
        var hips = s.Create("Hips", root.Transform, new Vector3(0, 1f, 0));
        player.myRb = hips.AddComponent<Rigidbody>(b => b.Mass = 12f);
        hips.AddComponent<CapsuleCollider>(c => { c.Radius = 0.18f; c.Height = 0.6f; });
        var chest = s.Create("Chest", hips.Transform, new Vector3(0, 0.3f, 0));
        player.Pecho = Joint(chest);
        player.Head = s.Create("Head", chest.Transform, new Vector3(0, 0.45f, 0)).AddComponent<Rigidbody>(b => b.Mass = 4f);
        var anim = s.Create("Animator", root.Transform);
        anim.SetActive(false);
        player.MyAnim = anim.AddComponent<WalkAnimator>();
        var rightShoulder = s.Create("RightShoulder", chest.Transform, new Vector3(0.22f, 0.2f, 0));
        var leftShoulder = s.Create("LeftShoulder", chest.Transform, new Vector3(-0.22f, 0.2f, 0));
        var rightArm = s.Create("RightArm", rightShoulder.Transform, new Vector3(0, -0.3f, 0));
        var leftArm = s.Create("LeftArm", leftShoulder.Transform, new Vector3(0, -0.3f, 0));
        rightArm.Tag = "RIGHTARM";
        leftArm.Tag = "LEFTARM";
        player.RightShoulder = Joint(rightShoulder);
        player.LeftShoulder = Joint(leftShoulder);
        player.RightArm = Joint(rightArm);
        player.LeftArm = Joint(leftArm);

        WeaponModels.Attach(player, new WeaponMounts(rightArm.Transform, leftArm.Transform, new Vector3(0, -0.3f, 0),
            Quaternion.Identity, Quaternion.Identity, hips.Transform, -1f));
        WeaponSensors.Attach(player, hips.Transform, -1f);
        if (ai)
        {
            var agent = s.Create("Agent", root.Transform);
            player.NavMESH = agent.AddComponent<NavMeshAgent>();
            WeaponSensors.AttachAgentSensor(agent, player);
        }
        Gm.Players.Add(player);
        return player;
    }

    /// <summary>Drives come with a damper and a force cap that poses must keep.</summary>
    public static readonly AngularDrive SceneDrive = new(100f, 7f, 950f);

    private static ConfigurableJoint Joint(GameObject go) => go.AddComponent<ConfigurableJoint>(j =>
    {
        j.AngularXDrive = SceneDrive;
        j.AngularYZDrive = SceneDrive;
    });

    public Transform AddTargetPoint(Vector3 position)
    {
        SpawnPoints.BuildTargets(TargetParent, new[] { position });
        var t = TargetParent.GetChild(TargetParent.ChildCount - 1);
        Gm.TargetTrigger.Add(t);
        return t;
    }

    public ItemPoint AddSpawnPoint(Vector3 position)
    {
        var point = SpawnPoints.Spawn(ItemsParent, "ItemPoint" + ItemsParent.ChildCount, position);
        Gm.Items.Add(point.Transform);
        return point;
    }

    /// <summary>The weapon object of one kind at a spawn point (shown or not).</summary>
    public static Item WeaponAt(ItemPoint point, WeaponKind kind) =>
        point.Transform.GetChild(0).GetChild((int)kind).GameObject.GetComponent<Item>()!;

    /// <summary>A collider of the fighter's body on its fighter layer, for contact handlers called by hand.</summary>
    public static Collider BodyPart(Player p) => p.myRb.GetComponent<CapsuleCollider>()!;

    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>Runs frames until game time reaches <paramref name="t"/> seconds.</summary>
    public void RunUntil(double t, float dt = 1f / 60f)
    {
        while (Engine.Time.GameSeconds + 1e-6 < t) Engine.Frame(dt);
    }
}
