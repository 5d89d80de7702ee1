using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Session;

/// <summary>
/// Plays the human fighter the way a finger would, through the pointer alone: it taps to play, presses on the
/// steering panel and drags towards a weapon while unarmed or towards the nearest enemy while armed, lifts the
/// finger to attack when an enemy is in reach and the attack is ready, and taps Next or Retry at the end.
/// Every choice comes from the scene, never from the clock on the wall, so a seed replays the same game.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Where the finger goes down on the steering panel, clear of the HUD's labels.</summary>
    public static readonly Vector2 PressPoint = new(960f, 300f);

    /// <summary>How far from the press point the finger drags, in pixels: only its direction matters.</summary>
    public const float DragRadius = 160f;

    /// <summary>Seconds a player looks at the title before tapping to play.</summary>
    public const float TitleSeconds = 2f;

    /// <summary>Seconds a player looks at the end panel before tapping Next or Retry.</summary>
    public const float ReadingSeconds = 0.5f;

    /// <summary>
    /// Seconds the player watches the brawl once it is live before joining in. The human fighter's attacks kill
    /// outright, so a player who goes straight in ends a match in a few seconds, before the AI fighters have met;
    /// watching first lets their own fight (weapons, limbs, falls) play out in the run.
    /// </summary>
    public const float WatchSeconds = 45f;

    private readonly Engine engine;
    private Scene? scene;
    private double sceneSeen;
    private double panelSeen = -1;
    private double liveSeen = -1;
    private bool held;
    private bool releaseNext;
    private int waitFrames;
    private readonly List<Vector3> path = new();
    private Vector3 pathGoal;
    private int nextCorner;
    private int replanIn;
    private double parkedSince = -1;
    private double stepOffUntil = -1;
    private Vector3 stepOffTo;

    /// <summary>Standing this close to an unarmed goal counts as parked on it.</summary>
    private const float ParkedRadius = 1f;
    private const double ParkedSeconds = 1.5;
    private const double StepOffSeconds = 1.0;
    private const float StepOffMetres = 3f;

    /// <summary>Frames between path searches towards a goal that stays put.</summary>
    private const int ReplanFrames = 10;

    /// <summary>A corner this close is passed, and the next one steered for.</summary>
    private const float CornerReach = 0.6f;

    public Autopilot(Engine engine) => this.engine = engine;

    /// <summary>Tap Next or Retry when the match ends (the runner clears it for the last match).</summary>
    public bool ContinueAfterMatch { get; set; } = true;

    /// <summary>Where the fighter is heading now, or null.</summary>
    public Vector3? Goal { get; private set; }

    /// <summary>Release attacks started so far.</summary>
    public int ReleaseAttacks { get; private set; }

    /// <summary>Sets this frame's pointer; call before <see cref="Engine.Frame"/>.</summary>
    public void BeforeFrame()
    {
        var input = engine.Input;
        double now = engine.Time.GameSeconds;
        if (engine.Scene != scene)
        {
            scene = engine.Scene;
            sceneSeen = now;
            panelSeen = -1;
            liveSeen = -1;
            held = releaseNext = false;
            waitFrames = 0;
            replanIn = 0;
            parkedSince = stepOffUntil = -1;
            Goal = null;
            input.ReleasePointer();
            return;
        }
        if (releaseNext)
        {
            // Second half of a tap: released over what it went down on, which is what makes a button click.
            input.ReleasePointer();
            releaseNext = false;
            held = false;
            return;
        }
        var gm = Gamemanager.ea;
        if (gm == null || gm.IsDestroyed || gm.Scene != scene || !gm.HasStarted) return;

        if (gm.WinPanel.ActiveSelf || gm.FailPanel.ActiveSelf)
        {
            Goal = null;
            if (held) Lift(input);
            if (panelSeen < 0) panelSeen = now;
            if (!ContinueAfterMatch || now - panelSeen < ReadingSeconds) return;
            var button = (gm.WinPanel.ActiveSelf ? gm.WinPanel : gm.FailPanel).GetComponentInChildren<Button>();
            if (button != null && CentreOf(button.Transform) is Vector2 at) Tap(input, at);
            return;
        }
        if (gm.GameplayPanel.ActiveSelf)
        {
            if (now - sceneSeen >= TitleSeconds) Tap(input, new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f));
            return;
        }
        // Glide and countdown: the steering panel is not up yet.
        if (!gm.Touch.ActiveSelf) return;
        if (liveSeen < 0) liveSeen = now;
        if (now - liveSeen < WatchSeconds) return;
        Steer(gm, input);
    }

    private void Steer(Gamemanager gm, InputState input)
    {
        var human = gm.PLAYER;
        var touch = gm.touch;
        Goal = human.Life ? ChooseGoal(gm, human) : null;
        if (Goal is not Vector3 goal)
        {
            if (held) Lift(input);
            return;
        }
        if (!human.Items) goal = StepOffWhenParked(human.myRb.Transform.Position, goal);
        if (!held)
        {
            if (waitFrames > 0)
            {
                waitFrames--;
                return;
            }
            input.PressPointer(PressPoint);
            held = true;
            return;
        }
        var melee = human.HitCollider1.GetComponent<HitTrigger>();
        var ranged = human.HitCollider2.GetComponent<HitTrigger>();
        bool ready = human.Items && touch.IsHit && melee is { once: true } && ranged is { once: true };
        if (ready && human.HitEnemy != null && human.HitEnemy.Life)
        {
            Lift(input);
            ReleaseAttacks++;
            // A finger takes a moment to come down again.
            waitFrames = 3;
            return;
        }
        var from = human.myRb.Transform.Position;
        var d = Waypoint(from, goal) - from;
        float heading = MathF.Atan2(d.X, d.Z);
        input.MovePointer(PressPoint + new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * DragRadius);
    }

    /// <summary>
    /// Where to head for <paramref name="goal"/>: the goal itself when the way is open, else the next corner of a path
    /// round what stands between, as a player steers round a pillar rather than into it (straight at it, the fighter
    /// pressed against the block until the match timed out). The path is searched again every few frames.
    /// </summary>
    private Vector3 Waypoint(Vector3 from, Vector3 goal)
    {
        var nav = engine.Scene.Navigation;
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
    /// the autopilot after <see cref="ParkedSeconds"/> there unarmed (before, the fighter stood on the weapon until
    /// the match timed out).
    /// </summary>
    private Vector3 StepOffWhenParked(Vector3 from, Vector3 goal)
    {
        double now = engine.Time.GameSeconds;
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
    private static Vector3? ChooseGoal(Gamemanager gm, Player human)
    {
        var from = human.myRb.Transform.Position;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        if (human.Items)
        {
            for (int i = 0; i < gm.Players.Count; i++)
            {
                var enemy = gm.Players[i];
                if (enemy == human || !enemy.Life || enemy.IsKill || !enemy.GameObject.ActiveInHierarchy) continue;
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

    private void Tap(InputState input, Vector2 at)
    {
        input.PressPointer(at);
        held = true;
        releaseNext = true;
    }

    private void Lift(InputState input)
    {
        input.ReleasePointer();
        held = false;
    }

    private Vector2? CentreOf(Transform element)
    {
        var nodes = scene!.Ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].Transform == element) return nodes[i].ScreenRect.Center;
        return null;
    }
}
