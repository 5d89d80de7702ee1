using System.Numerics;
using Ostra;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Scene 0, the only scene: arena, three levels, five fighters, HUD, cameras, light, and the match manager
/// that ties them together. Other builders hang their pieces on it at the end of <see cref="Create"/>.
/// </summary>
public static class GameScene
{
    /// <summary>The fighters' own layers, human first; the kill volume reacts to exactly these.</summary>
    public static readonly int[] FighterLayers = { 3, 8, 11, 14, 15 };

    public static readonly Rgba[] Shirts =
    {
        new(0.16f, 0.45f, 0.95f),
        new(0.9f, 0.2f, 0.2f),
        new(0.2f, 0.72f, 0.3f),
        new(0.95f, 0.8f, 0.15f),
        new(0.6f, 0.3f, 0.85f),
    };

    /// <summary>Where the fighters stand (roots on the floor) and which way they face, in roster order.</summary>
    public static readonly (Vector3 At, float Yaw)[] Starts =
    {
        (new Vector3(0f, 0f, -6f), 0f),
        (new Vector3(-4.5f, 0f, 8.5f), 150f),
        (new Vector3(4.5f, 0f, 8.5f), 210f),
        (new Vector3(-7f, 0f, -1.5f), 90f),
        (new Vector3(7f, 0f, -1.5f), 270f),
    };

    /// <summary>AI fighters appear this far above their spot and drop in.</summary>
    public const float DropHeight = 2.5f;

    public const int HumanHealth = 100;

    /// <summary>Where an extra fighter of a crowd stands: on a ring of 6 m around the middle, facing it, spread by the golden angle.</summary>
    private static (Vector3 At, float Yaw) ExtraStart(int i)
    {
        float angle = i * 137.5f * MathF.PI / 180f;
        var at = new Vector3(6f * MathF.Sin(angle), 0f, 1f + 6f * MathF.Cos(angle));
        float yaw = MathF.Atan2(-at.X, 1f - at.Z) * 180f / MathF.PI;
        return (at, yaw < 0f ? yaw + 360f : yaw);
    }

    public static void Build(Scene scene) => Create(scene);

    /// <summary>
    /// The same scene with <paramref name="fighters"/> fighters (at least the five), for benchmarks of a crowd. The
    /// extra ones are AI fighters on a ring around the arena's middle that drop in with the others; there are only
    /// five fighter layers, so they share the four AI fighters' layers in turn (the human's stays its own), and two
    /// fighters on one layer do not pick each other as targets.
    /// </summary>
    public static Action<Scene> WithFighters(int fighters) => s => Create(s, null, fighters);

    /// <param name="party">Party play across reloads; null or one player builds the solo game.</param>
    public static GameSceneParts Create(Scene scene, PartyGame? party = null, int fighterCount = 5)
    {
        int players = party is { IsParty: true } ? party.Players : 1;
        bool withAi = players == 1 || scene.Engine.Settings.PartyAiFighters;
        // The static services reach this engine's store and haptics from anywhere in the game.
        PrefManager.Bind(scene.Engine.Store);
        HapticManager.Bind(scene);

        var sun = scene.Create("Directional Light");
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.Intensity = 1.1f; l.Ambient = new Rgba(0.42f, 0.42f, 0.48f); });

        var floor = Arena.BuildFloor(scene);
        var kill = Arena.BuildKillVolume(scene);
        Arena.BuildCatchBasin(scene);

        var managerObject = scene.Create("Gamemanager");
        var manager = managerObject.AddComponent<Gamemanager>();
        // The counts of the run report and the sounds of play, both from the events that gameplay raises.
        managerObject.AddComponent<MatchStats>();
        GameSounds.Listen(scene);
        var services = scene.Create("Services");
        // Stand-in app tokens; a real one comes from --attribution-token or the environment.
        services.AddComponent<Analytics>(a => { a.AttributionTokenAndroid = "rbandr0id7k2q"; a.AttributionTokenIOS = "rb1os4m8x3vz"; });
        services.AddComponent<RemoteManager>();

        // The intro camera sits at the root, where its local and world positions agree, as the glide needs.
        var intro = scene.Create("FakeCamera");
        intro.Tag = "MainCamera";
        intro.Transform.Position = new Vector3(10f, 6.5f, -15f);
        intro.Transform.Rotation = Mathx.Euler(16f, -32f, 0f);
        var introCamera = intro.AddComponent<Camera>(c => c.FieldOfView = 55f);

        var gameplay = scene.Create("DefaultCamera");
        gameplay.Tag = "MainCamera";
        // The follow camera's pose: 13 m back along a view 52° down that passes through the human fighter's hips, so
        // the fighter sits mid-picture with the arena round it and only a strip of sky at the top.
        gameplay.Transform.Position = new Vector3(0f, 11.25f, -14f);
        gameplay.Transform.Rotation = Mathx.Euler(52f, 0f, 0f);
        var gameplayCamera = gameplay.AddComponent<Camera>(c => c.FieldOfView = 60f);
        // Its first child is what the win shot switches on.
        var confetti = scene.Create("WinConfetti", gameplay.Transform, new Vector3(0f, 1.5f, 4f));
        confetti.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 120;
            p.Lifetime = 2.5f;
            p.Speed = 5f;
            p.StartSize = 0.12f;
            p.EndSize = 0.06f;
            p.StartColor = Hud.Gold;
            p.EndColor = new Rgba(1f, 0.3f, 0.5f, 0f);
        });
        confetti.SetActive(false);
        gameplay.SetActive(false);

        var roster = scene.Create("Players");
        var fighters = new List<FighterRig>();
        for (int i = 0; i < Math.Max(5, fighterCount); i++)
        {
            // A party's players take the first slots; the AI fighters fill the rest, unless the party plays without them.
            bool ai = i >= players;
            if (ai && !withAi) break;
            var (at, yaw) = i < Starts.Length ? Starts[i] : ExtraStart(i);
            int layer = i < FighterLayers.Length ? FighterLayers[i] : FighterLayers[1 + (i - 1) % (FighterLayers.Length - 1)];
            string name = ai ? "Enemy" + i : players == 1 ? "Player" : "Player" + (i + 1);
            var shirt = players == 1 ? Shirts[i % Shirts.Length] : ai ? PartyLook.AiShirt : PartyLook.Colour(i);
            var rig = FighterBuilder.Build(scene, roster.Transform, new FighterBuilder.Options(
                name, ai, layer, ai ? at + new Vector3(0f, DropHeight, 0f) : at, yaw, shirt)
            {
                MoveSpeed = ai ? 175f : 200f,
                RotationSpeed = ai ? 6f : 720f,
            });
            // AI fighters wait off stage until the drop-in picks them.
            if (ai) rig.Root.SetActive(false);
            fighters.Add(rig);
        }
        gameplay.AddComponent<FightCamera>(f =>
        {
            f.target = fighters[0].Hips.Transform;
            f.FollowSpeed = 0.08f;
            // Every player's fighter is a must-have; the AI fighters are framed as far as that allows.
            foreach (var rig in fighters) (rig.IsAi ? f.Others : f.Keep).Add(rig.Player);
        });

        var levelsParent = scene.Create("LevelsParent");
        var levels = Levels.Build(scene, levelsParent.Transform, roster.Transform, HumanHealth);
        Levels.Light(levels, [introCamera, gameplayCamera], sun.GetComponent<Light>()!);
        services.AddComponent<LevelManager>(m =>
        {
            for (int i = 0; i < levels.Count; i++)
                m.levels.Add(new LevelManager.LEVEL
                {
                    prefab = levels[i].GameObject,
                    levelName = Ragbrawl.Content.Levels.All[i].Name,
                    levelDescription = "",
                    staticcoinRevenue = 100,
                });
            m.defaultLevelList = "0,1,2";
        });

        var hud = Hud.Build(scene, manager);
        hud.Touch.Ply = fighters[0].Player;

        var templates = scene.Create("Templates");
        templates.SetActive(false);

        manager.PLAYER = fighters[0].Player;
        manager.touch = hud.Touch;
        manager.WinPanel = hud.WinPanel;
        manager.FailPanel = hud.FailPanel;
        foreach (var rig in fighters) manager.Players.Add(rig.Player);
        // The standing count starts at the roster's size: five, or fewer in a party without AI fighters.
        manager.plyValue = fighters.Count;
        manager.HealtImg.AddRange(hud.HealthBars);
        // Each bar is drawn over its fighter as the fighter is drawn, between physics steps.
        for (int i = 0; i < fighters.Count && i < hud.HealthBars.Count; i++)
            hud.HealthBars[i].GetComponent<RectTransform>()!.DrawAnchor = fighters[i].Player.healtImgPosition;
        manager.Layer1 = FighterLayers[0];
        manager.Layer2 = FighterLayers[1];
        manager.Layer3 = FighterLayers[2];
        manager.Layer4 = FighterLayers[3];
        manager.Layer5 = FighterLayers[4];
        manager.txt = hud.PlayerValueText;
        manager.LevelsParent = levelsParent.Transform;
        manager.GameplayPanel = hud.GameplayPanel;
        manager.FakeCamera = intro.Transform;
        manager.DefaultCamera = gameplay.Transform;
        manager.HealtbarParent = hud.HealthBarParent;
        manager.PlayerValueText = hud.PlayerValueText.GameObject;
        manager.timerParent = hud.TimerParent;
        manager.uc = hud.Uc;
        manager.iki = hud.Iki;
        manager.bir = hud.Bir;
        manager.sifir = hud.Sifir;
        manager.Timervalue = 3;
        manager.Touch = hud.TouchPanel;
        manager.PlayerValueTextParent = hud.PlayerValueTextParent;
        manager.BulletImgParent = hud.BulletImgParent;
        manager.bulletValue = hud.BulletValue;
        manager.HeadshotText = hud.HeadshotText;
        manager.NiceText = hud.NiceText;
        manager.PerfectText = hud.PerfectText;
        manager.GoodjobText = hud.GoodjobText;

        var parts = new GameSceneParts
        {
            Manager = manager,
            Roster = roster.Transform,
            Fighters = fighters,
            Levels = levels,
            Hud = hud,
            Floor = floor,
            KillVolume = kill,
            IntroCamera = introCamera,
            GameplayCamera = gameplayCamera,
            Templates = templates.Transform,
        };

        // The other subsystems' pieces that hang on the whole scene, one line each (the weapons' hang on each
        // fighter in FighterBuilder, the spawn points on each level in Levels).
        CoinPanel.Build(scene, hud);
        Cosmetics.Build(scene, levels);
        Templates.Build(parts);
        var pause = PauseMenu.Build(scene);
        EndPanelReplays.Build(scene, hud, pause);
        PlaySettings.Build(scene, pause);
        Feedback.Build(scene, parts);
        EdgeMarkerHud.Build(scene, parts);

        // "Hits hurt you": the solo fighter takes weapon damage as the AI fighters do.
        if (players == 1) fighters[0].Player.HurtByWeapons = scene.Engine.Settings.HitsHurtYou;
        if (players > 1) PartyScene.Build(parts, party!, pause);
        else if (party != null) PartyScene.BuildTitleChoice(parts, party);

        // Last: it needs every template the lines above made.
        CosmeticExpiry.Attach(manager, scene.Engine.Log);
        Spares.Build(parts);
        return parts;
    }
}
