using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Combat;

/// <summary>
/// The real game scene with every fighter on stage (the AI fighters dropped in by hand, behaviours and hit zones still
/// off so the tests drive the operations), weapons taken through the real pick-up sensor, and the log captured at every level.
/// </summary>
internal sealed class CombatWorld
{
    public readonly GameWorld World;
    public readonly List<string> Debug = new();

    public CombatWorld(int seed = 1, PartyGame? party = null, GameSettings? settings = null)
    {
        World = new GameWorld(seed, settings: settings, party: party);
        World.Engine.Log.AddSink((level, line) => { if (level == LogLevel.Debug) Debug.Add(line); });
        foreach (var rig in World.Parts.Fighters)
        {
            rig.Root.SetActive(true);
            // The tests start attacks by hand: no zone starts one because another fighter's sensor overlaps it.
            rig.Player.HitCollider1.GetComponent<HitTrigger>()!.Enabled = false;
            rig.Player.HitCollider2.GetComponent<HitTrigger>()!.Enabled = false;
        }
        // One frame so start-ups and load steps have run, as in a live match.
        World.Step();
    }

    public Engine Engine => World.Engine;
    public Scene Scene => World.Engine.Scene;
    public Gamemanager Manager => World.Manager;
    public MatchStats Stats => Manager.GetComponent<MatchStats>()!;
    public FighterRig Rig(int i) => World.Parts.Fighters[i];
    public Player Human => Rig(0).Player;
    public Player Ai(int i) => Rig(i).Player;

    /// <summary>The fighter walks into a weapon of <paramref name="kind"/> at one of level 0's spawn points.</summary>
    public void Arm(Player p, WeaponKind kind)
    {
        var items = World.Parts.Levels[0].ItemsParent;
        // The level's spawn points are out until its match starts: the weapon must be in the world to be touched.
        items.GameObject.SetActive(true);
        var point = items.GetChild(0);
        var weapon = point.GetChild(0).GetChild((int)kind).GameObject;
        weapon.SetActive(true);
        p.ItemControl.once = true;
        Engine.Enter(ScriptedContacts.ColliderOf(p.ItemControl), weapon.GetComponent<Collider>()!);
    }

    /// <summary>A weapon's collider begins a collision with <paramref name="part"/> (a body, or a collider without one), in one physics step.</summary>
    public static void Strike(ItemsHitController weapon, Collider part) =>
        weapon.Scene.Engine.Collide(ScriptedContacts.ColliderOf(weapon), part);

    /// <summary>The first collider of a body part (the body's own, or one on a child without a body).</summary>
    public static Collider ColliderOf(Rigidbody body) => body.GameObject.GetComponentInChildren<Collider>(includeInactive: true)!;

    /// <summary>The objects that <paramref name="act"/> added at the scene's root (clones, copies, shots).</summary>
    public List<GameObject> NewRoots(Action act)
    {
        var before = Scene.Roots.Select(r => r.GameObject).ToHashSet();
        act();
        return Scene.Roots.Select(r => r.GameObject).Where(g => !before.Contains(g)).ToList();
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Run(double seconds) => World.Run(seconds);

    public bool Logged(string line) => World.Logged(line);
}
