using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Session;

/// <summary>
/// Steers one fighter the way a finger on its panel would: presses, drags towards a weapon while unarmed or towards
/// the nearest enemy while armed, lifts to attack when an enemy is in reach and the attack is ready. It gives one
/// <see cref="SteerInput"/> a frame; the solo autopilot turns that into the pointer, a party hands it to the player's
/// panel. Every choice comes from the scene, never from the clock on the wall, so a seed replays the same game.
/// </summary>
public sealed class FighterPilot
{
    /// <summary>Where the finger goes down on the steering panel, clear of the HUD's labels.</summary>
    public static readonly Vector2 PressPoint = new(960f, 300f);

    /// <summary>How far from the press point the finger drags, in pixels: only its direction matters.</summary>
    public const float DragRadius = 160f;

    /// <summary>Standing this close to an unarmed goal counts as parked on it.</summary>
    private const float ParkedRadius = 1f;
    private const double ParkedSeconds = 1.5;
    private const double StepOffSeconds = 1.0;
    private const float StepOffMetres = 3f;

    /// <summary>Frames between path searches towards a goal that stays put.</summary>
    private const int ReplanFrames = 10;

    /// <summary>A corner this close is passed, and the next one steered for.</summary>
    private const float CornerReach = 0.6f;

    private readonly List<Vector3> path = new();
    private bool held;
    private int waitFrames;
    private Vector3 pathGoal;
    private int nextCorner;
    private int replanIn;
    private double parkedSince = -1;
    private double stepOffUntil = -1;
    private Vector3 stepOffTo;

    /// <summary>Where the fighter is heading now, or null.</summary>
    public Vector3? Goal { get; private set; }

    /// <summary>Release attacks started so far.</summary>
    public int ReleaseAttacks { get; private set; }

    /// <summary>The finger is down.</summary>
    public bool Held => held;

    /// <summary>A new scene: forget the old one's path and finger.</summary>
    public void Reset()
    {
        held = false;
        waitFrames = 0;
        replanIn = 0;
        parkedSince = stepOffUntil = -1;
        Goal = null;
    }

    /// <summary>The finger is let go from outside (an end panel): no release attack is asked for.</summary>
    public void Forget()
    {
        held = false;
        Goal = null;
    }

    /// <summary>This frame's steering of <paramref name="fighter"/> on <paramref name="panel"/>.</summary>
    public SteerInput Next(Gamemanager gm, Player fighter, Touch panel, NavMesh nav, double now)
    {
        var input = new SteerInput { Press = PressPoint, Position = PressPoint };
        Goal = fighter.Life ? ChooseGoal(gm, fighter) : null;
        if (Goal is not Vector3 goal)
        {
            if (held) Release(ref input);
            return input;
        }
        if (!fighter.Items) goal = StepOffWhenParked(fighter.myRb.Transform.Position, goal, now);
        if (!held)
        {
            if (waitFrames > 0)
            {
                waitFrames--;
                return input;
            }
            input.Down = true;
            held = true;
            return input;
        }
        var melee = fighter.HitCollider1.GetComponent<HitTrigger>();
        var ranged = fighter.HitCollider2.GetComponent<HitTrigger>();
        bool ready = fighter.Items && panel.IsHit && melee is { once: true } && ranged is { once: true };
        if (ready && fighter.HitEnemy != null && fighter.HitEnemy.Life)
        {
            Release(ref input);
            ReleaseAttacks++;
            // A finger takes a moment to come down again.
            waitFrames = 3;
            return input;
        }
        var from = fighter.myRb.Transform.Position;
        var d = Waypoint(nav, from, goal) - from;
        float heading = MathF.Atan2(d.X, d.Z);
        input.Drag = true;
        input.Position = PressPoint + new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * DragRadius;
        return input;
    }

    private void Release(ref SteerInput input)
    {
        input.Up = true;
        held = false;
    }

    /// <summary>
    /// Where to head for <paramref name="goal"/>: the goal itself when the way is open, else the next corner of a path
    /// round what stands between, as a player steers round a pillar rather than into it (straight at it, the fighter
    /// pressed against the block until the match timed out). The path is searched again every few frames.
    /// </summary>
    private Vector3 Waypoint(NavMesh nav, Vector3 from, Vector3 goal)
    {
        if (--replanIn <= 0 || Vector3.DistanceSquared(goal, pathGoal) > 0.25f)
        {
            replanIn = ReplanFrames;
            pathGoal = goal;
            if (!nav.HasMesh || !nav.FindPath(from, goal, path, out _)) path.Clear();
            nextCorner = 1;
        }
        // A path of its start and its end is the open way; steer for the goal itself, wherever the mesh ends.
        if (path.Count <= 2) return goal;
        while (nextCorner < path.Count - 1 && Flat(path[nextCorner] - from) < CornerReach) nextCorner++;
        return nextCorner < path.Count - 1 ? path[nextCorner] : goal;
    }

    /// <summary>
    /// A weapon is taken when the pick-up sensor enters it: standing on a spawn point while the weapon appears, or
    /// while the sensor is still closed, takes nothing however long one waits. A player walks off and back; so does
    /// the pilot after <see cref="ParkedSeconds"/> there unarmed (before, the fighter stood on the weapon until
    /// the match timed out).
    /// </summary>
    private Vector3 StepOffWhenParked(Vector3 from, Vector3 goal, double now)
    {
        if (now < stepOffUntil) return stepOffTo;
        if (Flat(goal - from) > ParkedRadius)
        {
            parkedSince = -1;
            return goal;
        }
        if (parkedSince < 0) parkedSince = now;
        if (now - parkedSince < ParkedSeconds) return goal;
        parkedSince = -1;
        stepOffUntil = now + StepOffSeconds;
        // Towards the arena's middle, which is always floor, or along +X from the middle itself.
        var inwards = new Vector3(-goal.X, 0f, -goal.Z);
        stepOffTo = goal + (inwards.LengthSquared() > 0.01f ? Vector3.Normalize(inwards) : Vector3.UnitX) * StepOffMetres;
        return stepOffTo;
    }

    /// <summary>Unarmed: the nearest spawn point showing a weapon (else the nearest one). Armed: the nearest living enemy.</summary>
    private static Vector3? ChooseGoal(Gamemanager gm, Player self)
    {
        var from = self.myRb.Transform.Position;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        if (self.Items)
        {
            for (int i = 0; i < gm.Players.Count; i++)
            {
                var enemy = gm.Players[i];
                if (enemy == self || !enemy.Life || enemy.IsKill || !enemy.GameObject.ActiveInHierarchy) continue;
                Consider(enemy.myRb.Transform.Position);
            }
            return best;
        }
        Vector3? anyPoint = null;
        float anyDistance = float.MaxValue;
        foreach (var point in gm.Items)
        {
            if (!point.GameObject.ActiveInHierarchy) continue;
            var p = point.Position;
            float d = Flat(p - from);
            if (d < anyDistance)
            {
                anyDistance = d;
                anyPoint = p;
            }
            if (point.ChildCount > 0 && ShowsWeapon(point.GetChild(0))) Consider(p);
        }
        return best ?? anyPoint;

        void Consider(Vector3 p)
        {
            float d = Flat(p - from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
    }

    private static bool ShowsWeapon(Transform holder)
    {
        for (int i = 0; i < holder.ChildCount; i++)
            if (holder.GetChild(i).GameObject.ActiveSelf) return true;
        return false;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
