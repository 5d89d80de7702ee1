using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// The scene's navigation mesh: a grid of 0.25 m cells over the colliders marked <see cref="NavMeshWalkable"/>, with
/// the colliders marked <see cref="NavMeshObstacle"/> and the open edges kept clear by the agents' radius. It is
/// built on the first query after the scene loaded (levels shown at start-up are in by then), and again after
/// <see cref="Invalidate"/> or when an agent wider than the one it was built for asks. Paths are A* over the cells
/// (8 neighbours, no corner cutting), pulled straight wherever a line stays on walkable cells.
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>Cell edge in metres: fine enough for a 20 m arena, 6,400 cells.</summary>
    public const float CellSize = 0.25f;

    /// <summary>Obstacles this much above the ground or lower block it (anything a fighter cannot step over).</summary>
    private const float ObstacleHeight = 1.8f;

    private readonly Scene scene;
    internal readonly List<NavMeshAgent> agents = new();
    private bool built;
    private float builtRadius;
    private Vector2 origin;
    private int width, depth;
    private bool[] walkable = Array.Empty<bool>();
    private float[] height = Array.Empty<float>();
    private int[] component = Array.Empty<int>();

    internal NavMesh(Scene scene) => this.scene = scene;

    /// <summary>Bumped at every build; agents replan when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>True once a build found walkable ground.</summary>
    public bool HasMesh
    {
        get
        {
            EnsureBuilt();
            return width > 0;
        }
    }

    /// <summary>The radius the mesh keeps clear round obstacles and edges.</summary>
    public float AgentRadius => builtRadius;

    /// <summary>The ground or the obstacles changed: the mesh is built again at the next query.</summary>
    public void Invalidate() => built = false;

    /// <summary>True when <paramref name="point"/> (its X and Z) lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBuilt();
        return CellOf(point, out int idx) && walkable[idx];
    }

    /// <summary>The nearest point on the mesh, at ground height; false when there is no mesh.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 onMesh)
    {
        EnsureBuilt();
        int idx = NearestWalkable(point, -1);
        if (idx < 0) { onMesh = point; return false; }
        onMesh = ClosestInCell(idx, point);
        return true;
    }

    /// <summary>Ground height under a point of the mesh (the point's own height off the mesh).</summary>
    public float HeightAt(Vector3 point)
    {
        EnsureBuilt();
        return CellOf(point, out int idx) && walkable[idx] ? height[idx] : point.Y;
    }

    internal void EnsureBuilt(float radius = 0f)
    {
        if (built && radius <= builtRadius + 1e-5f) return;
        Build(MathF.Max(radius, WidestAgent()));
    }

    private float WidestAgent()
    {
        float r = 0f;
        foreach (var a in agents) r = MathF.Max(r, a.Radius);
        return r > 0f ? r : 0.5f;
    }

    private bool CellOf(Vector3 p, out int idx)
    {
        int i = (int)MathF.Floor((p.X - origin.X) / CellSize);
        int j = (int)MathF.Floor((p.Z - origin.Y) / CellSize);
        if (i < 0 || j < 0 || i >= width || j >= depth || !float.IsFinite(p.X + p.Z)) { idx = -1; return false; }
        idx = j * width + i;
        return true;
    }

    private Vector3 Centre(int idx)
    {
        int i = idx % width, j = idx / width;
        return new Vector3(origin.X + (i + 0.5f) * CellSize, height[idx], origin.Y + (j + 0.5f) * CellSize);
    }

    /// <summary>
    /// The walkable cell nearest to a point (the lowest index among equals), within one connected region when
    /// <paramref name="region"/> ≥ 0. From a point over the grid the search grows square rings round its cell and stops
    /// once no farther ring can hold a nearer centre: agents ask this at every path search, often from just off the mesh.
    /// </summary>
    private int NearestWalkable(Vector3 p, int region)
    {
        if (width == 0) return -1;
        bool onGrid = CellOf(p, out int at);
        if (onGrid && walkable[at] && (region < 0 || component[at] == region)) return at;
        int best = -1;
        float bestD = float.MaxValue;
        if (!onGrid)
        {
            for (int idx = 0; idx < walkable.Length; idx++) Consider(idx, p, region, ref best, ref bestD);
            return best;
        }
        int ci = at % width, cj = at / width;
        int rings = Math.Max(width, depth);
        for (int k = 1; k <= rings; k++)
        {
            // Every centre in ring k lies at least (k − ½) cells from the point; one ring more covers rounding.
            float reach = (k - 1) * CellSize;
            if (best >= 0 && reach * reach > bestD) break;
            for (int j = cj - k; j <= cj + k; j++)
            {
                if (j < 0 || j >= depth) continue;
                bool edgeRow = j == cj - k || j == cj + k;
                for (int i = ci - k; i <= ci + k; i += edgeRow ? 1 : 2 * k)
                    if (i >= 0 && i < width) Consider(j * width + i, p, region, ref best, ref bestD);
            }
        }
        return best;
    }

    private void Consider(int idx, Vector3 p, int region, ref int best, ref float bestD)
    {
        if (!walkable[idx] || (region >= 0 && component[idx] != region)) return;
        int i = idx % width, j = idx / width;
        float dx = origin.X + (i + 0.5f) * CellSize - p.X, dz = origin.Y + (j + 0.5f) * CellSize - p.Z;
        float d = dx * dx + dz * dz;
        if (d < bestD || (d == bestD && idx < best)) { bestD = d; best = idx; }
    }

    private void Build(float radius)
    {
        built = true;
        builtRadius = radius;
        Version++;
        var grounds = new List<Collider>();
        var obstacles = new List<Collider>();
        foreach (var w in scene.FindAll<NavMeshWalkable>())
            foreach (var c in w.GameObject.GetComponents<Collider>()) if (c.IsActiveAndEnabled && !c.IsTrigger) grounds.Add(c);
        foreach (var o in scene.FindAll<NavMeshObstacle>())
            foreach (var c in o.GameObject.GetComponents<Collider>()) if (c.IsActiveAndEnabled && !c.IsTrigger) obstacles.Add(c);
        if (grounds.Count == 0)
        {
            width = depth = 0;
            walkable = Array.Empty<bool>();
            height = Array.Empty<float>();
            component = Array.Empty<int>();
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in grounds)
        {
            var (lo, hi) = ColliderFootprint.Bounds(g);
            min = Vector2.Min(min, new Vector2(lo.X, lo.Z));
            max = Vector2.Max(max, new Vector2(hi.X, hi.Z));
        }
        origin = min;
        width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));
        int n = width * depth;
        walkable = new bool[n];
        height = new float[n];
        component = new int[n];
        var ground = new bool[n];

        for (int idx = 0; idx < n; idx++)
        {
            var p = CellPoint(idx);
            float top = float.MinValue;
            foreach (var g in grounds)
                if (ColliderFootprint.TopAt(g, p, out float y) && y > top) top = y;
            if (top == float.MinValue) continue;
            ground[idx] = true;
            height[idx] = top;
        }

        // Obstacles: cells within the radius of one (in plan, at ground height) are closed.
        Array.Copy(ground, walkable, n);
        foreach (var o in obstacles)
        {
            var (lo, hi) = ColliderFootprint.Bounds(o);
            int i0 = Math.Max(0, (int)MathF.Floor((lo.X - radius - origin.X) / CellSize));
            int i1 = Math.Min(width - 1, (int)MathF.Floor((hi.X + radius - origin.X) / CellSize));
            int j0 = Math.Max(0, (int)MathF.Floor((lo.Z - radius - origin.Y) / CellSize));
            int j1 = Math.Min(depth - 1, (int)MathF.Floor((hi.Z + radius - origin.Y) / CellSize));
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    int idx = j * width + i;
                    if (!walkable[idx]) continue;
                    float floorY = height[idx];
                    if (hi.Y < floorY + 0.05f || lo.Y > floorY + ObstacleHeight) continue;
                    var p = CellPoint(idx);
                    if (ColliderFootprint.PlanDistance(o, new Vector3(p.X, Math.Clamp(floorY + 0.5f, lo.Y, hi.Y), p.Z)) <= radius) walkable[idx] = false;
                }
        }

        // Open edges: cells nearer than the radius to ground's end (or the grid's) are closed too.
        int reach = (int)MathF.Ceiling(radius / CellSize);
        float limit = radius + 0.5f * CellSize;
        for (int j = -1; j <= depth; j++)
            for (int i = -1; i <= width; i++)
            {
                bool inside = i >= 0 && j >= 0 && i < width && j < depth;
                if (inside && ground[j * width + i]) continue;
                for (int dj = -reach; dj <= reach; dj++)
                    for (int di = -reach; di <= reach; di++)
                    {
                        int x = i + di, z = j + dj;
                        if (x < 0 || z < 0 || x >= width || z >= depth) continue;
                        if ((di * di + dj * dj) * CellSize * CellSize < limit * limit) walkable[z * width + x] = false;
                    }
            }

        LabelRegions();
        pathStamp = new int[n];
        closedStamp = new int[n];
        gScore = new float[n];
        cameFrom = new int[n];
        stamp = 0;
    }

    private Vector3 CellPoint(int idx)
    {
        int i = idx % width, j = idx / width;
        return new Vector3(origin.X + (i + 0.5f) * CellSize, 0f, origin.Y + (j + 0.5f) * CellSize);
    }

    /// <summary>Connected regions, so that "can I get there" is one comparison.</summary>
    private void LabelRegions()
    {
        Array.Fill(component, -1);
        var queue = new Queue<int>();
        int label = 0;
        for (int start = 0; start < walkable.Length; start++)
        {
            if (!walkable[start] || component[start] >= 0) continue;
            component[start] = label;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                int idx = queue.Dequeue();
                int ci = idx % width, cj = idx / width;
                for (int k = 0; k < 8; k++)
                {
                    if (!Step(ci, cj, k, out int next, out _, out _) || component[next] >= 0) continue;
                    component[next] = label;
                    queue.Enqueue(next);
                }
            }
            label++;
        }
    }

    private static readonly int[] dxs = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] dzs = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>
    /// The neighbour in direction <paramref name="k"/> of the cell in column <paramref name="ci"/>, row
    /// <paramref name="cj"/>, if it can be walked to (diagonals need both sides open).
    /// </summary>
    private bool Step(int ci, int cj, int k, out int next, out int i, out int j)
    {
        i = ci + dxs[k];
        j = cj + dzs[k];
        next = j * width + i;
        if (i < 0 || j < 0 || i >= width || j >= depth || !walkable[next]) return false;
        if (k >= 4)
        {
            int a = cj * width + i;
            int b = j * width + ci;
            if (!walkable[a] || !walkable[b]) return false;
        }
        return true;
    }

    /// <summary>The grid as plain data for the debug view.</summary>
    public NavMeshDebugData DebugData()
    {
        EnsureBuilt();
        return new NavMeshDebugData(origin, CellSize, width, depth, walkable, height);
    }
}
