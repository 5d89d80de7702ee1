using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Walks its object over the navigation mesh towards a destination. Setting the same destination again
/// costs next to nothing; a path is recomputed only when the goal or the agent's region changes. It moves its
/// transform itself every frame (it is not a rigid body), stays on the mesh and keeps its radius clear of other agents.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private List<Vector3> corners = new();
    private int corner;
    private bool hasDestination;
    private bool pathValid;
    private Vector3 requested;
    private int goalCell = -1;
    private int meshVersion = -1;
    private int region = -1;
    // The cells of the agent's last path search, so that asking again between the same cells does not search again.
    [NotCloned] private NavMesh.PathMemo? memo;

    /// <summary>Metres per second at full pace.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Metres per second squared, speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far from its goal.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Kept clear of obstacles (by the mesh) and of other agents.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The point last asked for (the path may end short of it when it cannot be reached).</summary>
    public Vector3 Destination { get; private set; }

    public Vector3 Velocity { get; private set; }

    /// <summary>While set the agent brakes to a halt and keeps its path.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => hasDestination && pathValid && corners.Count >= 2;

    /// <summary>The path's corners, the start first; the last is the point it will reach.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Distance left along the path, in plan.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var pos = Transform.Position;
            float d = Plan(pos, corners[corner]);
            for (int k = corner; k < corners.Count - 1; k++) d += Plan(corners[k], corners[k + 1]);
            return d;
        }
    }

    /// <summary>How many times a full path search ran; tests and benchmarks read it to see replanning.</summary>
    public int PathSearches { get; private set; }

    private NavMesh Mesh => Scene.Navigation;

    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z)) return false;
        var mesh = Mesh;
        mesh.EnsureBuilt(Radius);
        // The game asks every physics step, mostly for the same point: that costs a comparison.
        if (hasDestination && target == requested && meshVersion == mesh.Version) return pathValid;
        Destination = target;
        requested = target;
        hasDestination = true;
        if (pathValid && meshVersion == mesh.Version && corners.Count >= 2 && TryMoveGoal(mesh, target)) return true;
        Replan(mesh);
        return pathValid;
    }

    /// <summary>Puts the agent at a point of the mesh at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        var mesh = Mesh;
        if (mesh.SamplePosition(position, out var onMesh)) position = onMesh;
        Transform.Position = position;
        Velocity = Vector3.Zero;
        if (hasDestination) Replan(mesh);
    }

    public void ResetPath()
    {
        hasDestination = false;
        pathValid = false;
        corners.Clear();
    }

    /// <summary>
    /// The goal moved: if it stays in its cell, or the last leg can run straight to it, only the end of the
    /// path moves; otherwise the path is searched again.
    /// </summary>
    private bool TryMoveGoal(NavMesh mesh, Vector3 target)
    {
        if (mesh.RegionAt(target) != region || region < 0) return false;
        int cell = mesh.CellIndex(target);
        var end = new Vector3(target.X, mesh.HeightAt(target), target.Z);
        var from = corner < corners.Count - 1 ? corners[^2] : Transform.Position;
        if (cell != goalCell && !mesh.LineWalkable(from, end)) return false;
        corners[^1] = end;
        goalCell = cell;
        return true;
    }

    private void Replan(NavMesh mesh)
    {
        PathSearches++;
        meshVersion = mesh.Version;
        pathValid = mesh.FindPath(Transform.Position, requested, corners, out var goal, memo);
        corner = 1;
        goalCell = mesh.CellIndex(goal);
        region = mesh.RegionAt(goal);
    }

    protected override void OnEnable()
    {
        Mesh.agents.Add(this);
        memo ??= NavMesh.RentMemo();
    }

    protected override void OnDisable()
    {
        Mesh.agents.Remove(this);
        Velocity = Vector3.Zero;
        if (memo != null) NavMesh.ReturnMemo(memo);
        memo = null;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        var mesh = Mesh;
        var pos = Transform.Position;
        Vector3 desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            if (meshVersion != mesh.Version || DriftedOffPath(pos)) Replan(mesh);
            if (HasPath) desired = Desired(pos, dt);
        }
        Velocity = Mathx.MoveTowards(Velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        if (Velocity.LengthSquared() < 1e-10f) { Velocity = Vector3.Zero; return; }
        var next = Move(mesh, pos, Velocity * dt);
        Velocity = (next - pos) / dt;
        Velocity = new Vector3(Velocity.X, 0f, Velocity.Z);
        Transform.Position = next;
        Turn(dt);
    }

    private Vector3 Desired(Vector3 pos, float dt)
    {
        float reach = MathF.Max(0.05f, Speed * dt);
        while (corner < corners.Count - 1 && Plan(pos, corners[corner]) < reach) corner++;
        float remaining = RemainingDistance;
        float left = remaining - MathF.Max(StoppingDistance, 0f);
        if (left <= 1e-3f) return Vector3.Zero;
        var to = corners[corner] - pos;
        to.Y = 0f;
        float len = to.Length();
        if (len < 1e-6f) return Vector3.Zero;
        // Brake so as to stop at the stopping distance: v² = 2 a d.
        float speed = MathF.Min(MathF.Max(Speed, 0f), MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * left));
        return to / len * speed;
    }

    private bool DriftedOffPath(Vector3 pos) =>
        ColliderFootprint.PlanDistanceToSegment(pos, corners[Math.Max(corner - 1, 0)], corners[corner]) > 1f;

    /// <summary>One move: slid round other agents, kept on walkable cells, set on the ground.</summary>
    private Vector3 Move(NavMesh mesh, Vector3 pos, Vector3 delta)
    {
        var next = pos + new Vector3(delta.X, 0f, delta.Z);
        foreach (var other in mesh.agents)
        {
            if (other == this || !other.IsActiveAndEnabled) continue;
            var op = other.Transform.Position;
            float min = MathF.Max(Radius, 0f) + MathF.Max(other.Radius, 0f);
            var away = new Vector2(next.X - op.X, next.Z - op.Z);
            float d = away.Length();
            if (d >= min) continue;
            Vector2 n;
            if (d > 1e-5f) n = away / d;
            else
            {
                // Exactly on top of each other: the later agent steps aside, the same way every run.
                var side = new Vector2(pos.X - op.X, pos.Z - op.Z);
                n = side.LengthSquared() > 1e-10f ? Vector2.Normalize(side) : new Vector2(1f, 0f);
            }
            // Slide round the other agent rather than into it, then stand clear of it. Met head on, both
            // keep to their right, so they pass instead of pushing.
            var step = new Vector2(next.X - pos.X, next.Z - pos.Z);
            float length = step.Length();
            float into = Vector2.Dot(step, n);
            if (into < 0f)
            {
                step -= n * into;
                if (step.Length() < 0.5f * length)
                {
                    var right = new Vector2(n.Y, -n.X);
                    if (Vector2.Dot(right, new Vector2(delta.Z, -delta.X)) < 0f) right = -right;
                    step += right * (0.5f * length);
                }
            }
            var slid = new Vector2(pos.X, pos.Z) + step;
            var rel = slid - new Vector2(op.X, op.Z);
            float rd = rel.Length();
            if (rd < min) slid = new Vector2(op.X, op.Z) + (rd > 1e-5f ? rel / rd : n) * min;
            next = new Vector3(slid.X, next.Y, slid.Y);
        }
        if (!mesh.IsWalkable(next))
        {
            var alongX = new Vector3(next.X, pos.Y, pos.Z);
            var alongZ = new Vector3(pos.X, pos.Y, next.Z);
            if (mesh.IsWalkable(alongX)) next = alongX;
            else if (mesh.IsWalkable(alongZ)) next = alongZ;
            else if (mesh.IsWalkable(pos)) next = pos;
            else if (mesh.SamplePosition(pos, out var back)) next = back;
            else next = pos;
        }
        next.Y = mesh.HeightAt(next);
        return next;
    }

    private void Turn(float dt)
    {
        var flat = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (flat.LengthSquared() < 0.01f) return;
        var goal = Mathx.LookRotation(Vector3.Normalize(flat));
        Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, goal, MathF.Max(AngularSpeed, 0f) * dt);
    }

    private static float Plan(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        corners = new List<Vector3>();
        corner = 0;
        hasDestination = false;
        pathValid = false;
        goalCell = -1;
        meshVersion = -1;
        region = -1;
        Velocity = Vector3.Zero;
    }
}
