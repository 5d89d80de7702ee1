using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// One match's counts for the run report, on the match manager's object. It counts the <see cref="GameEvent"/>s
/// its scene raises; with no stats object in the scene (most unit tests) nothing is counted.
/// It also measures the longest time any living AI fighter with a reachable target stayed within 0.5 m of one spot. The human
/// fighter is left out: its sensors write its <c>Target</c> too, but nothing walks it there, so it standing still
/// says nothing about being stuck.
/// </summary>
public class MatchStats : Behaviour
{
    /// <summary>A fighter that strays less than this from where it stood counts as standing still.</summary>
    public const float IdleRadius = 0.5f;

    public readonly int[] Pickups = new int[4];
    /// <summary>Kills by the weapon whose contact or strike caused them.</summary>
    public readonly int[] Kills = new int[4];
    public int FinisherKills;
    public int FallKills;
    /// <summary>Weapon attacks started by <c>HIT</c>: each wind-up or shot it starts counts one.</summary>
    public int Attacks;
    public int AiAttacks;
    public int Shots;
    /// <summary>Bat and chair attacks started, and those whose weapon touched a living enemy before the swing ended.</summary>
    public int Swings;
    public int SwingHits;
    public int AiSwings;
    public int AiSwingHits;
    /// <summary>Where each fallen fighter's hips were as the kill volume caught it.</summary>
    public readonly List<Vector3> Falls = new();
    public int LimbsLost;
    public int Events;
    public float LongestIdleSeconds;

    private readonly Dictionary<Player, (Vector3 anchor, float seconds)> idle = new();

    public int PickupsOf(WeaponKind kind) => Pickups[(int)kind];

    protected override void Awake() => Scene.Events<GameEvent>().Listen(Count);

    protected override void OnDestroy() => Scene.Events<GameEvent>().Unlisten(Count);

    private void Count(in GameEvent e)
    {
        switch (e.Kind)
        {
            case GameEventKind.AttackStarted:
                Attacks++;
                bool ai = e.Fighter is { IsAi: true };
                if (ai) AiAttacks++;
                if (e.Weapon is WeaponKind.Bat or WeaponKind.Chair)
                {
                    Swings++;
                    if (ai) AiSwings++;
                }
                break;
            case GameEventKind.SwingLanded:
                SwingHits++;
                if (e.Fighter is { IsAi: true }) AiSwingHits++;
                break;
            case GameEventKind.Shot:
                Shots++;
                break;
            case GameEventKind.Pickup:
                Pickups[(int)e.Weapon] += e.Count;
                break;
            case GameEventKind.LimbsLost:
                LimbsLost += e.Count;
                break;
            case GameEventKind.Kill:
                if (e.Cause == KillCause.Finisher) FinisherKills++;
                else if (e.Cause == KillCause.Fall)
                {
                    FallKills++;
                    if (e.Position is { } at) Falls.Add(at);
                }
                else Kills[(int)e.Cause]++;
                break;
        }
    }

    /// <summary>A walk on the navigation mesh leads from one point to the other (always, where the scene has no mesh).</summary>
    private bool Reachable(Vector3 from, Vector3 to)
    {
        var nav = Scene.Navigation;
        if (!nav.HasMesh) return true;
        if (!nav.SamplePosition(from, out var a) || !nav.SamplePosition(to, out var b)) return false;
        return nav.RegionAt(a) == nav.RegionAt(b);
    }

    protected override void Update()
    {
        var gm = Gamemanager.ea;
        if (gm == null || gm.Scene != Scene) return;
        float dt = Time.DeltaTime;
        foreach (var p in gm.Players)
        {
            if (p == null || !p.IsAi || !p.Life || p.IsKill || p.Target == null || p.myRb == null || !p.GameObject.ActiveInHierarchy)
            {
                if (p != null) idle.Remove(p);
                continue;
            }
            var here = p.myRb.Transform.Position;
            if (!idle.TryGetValue(p, out var entry) || Vector3.Distance(here, entry.anchor) >= IdleRadius)
            {
                idle[p] = (here, 0f);
                continue;
            }
            entry.seconds += dt;
            // Standing still beside a target behind a wall or off the floor is not idling; asked only when it would count.
            if (entry.seconds > LongestIdleSeconds && !Reachable(here, p.Target.Position)) entry = (here, 0f);
            idle[p] = entry;
            if (entry.seconds > LongestIdleSeconds) LongestIdleSeconds = entry.seconds;
        }
    }
}
