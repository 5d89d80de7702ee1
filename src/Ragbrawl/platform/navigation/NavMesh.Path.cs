using System.Numerics;

namespace Ragbrawl.Platform;

public sealed partial class NavMesh
{
    private int[] pathStamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private float[] gScore = Array.Empty<float>();
    private int[] cameFrom = Array.Empty<int>();
    private int stamp;
    // One open list for every mesh on the thread (a search never runs inside another): grown once, never again per scene.
    [ThreadStatic] private static CellQueue? openList;
    private readonly List<int> cells = new();

    /// <summary>
    /// The path from <paramref name="from"/> towards <paramref name="to"/> as corners (the start first). A goal off
    /// the mesh or in a region the start cannot reach is replaced by the nearest point it can reach.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out Vector3 goal) => FindPath(from, to, corners, out goal, null);

    /// <summary>
    /// <see cref="FindPath(Vector3, Vector3, List{Vector3}, out Vector3)"/>, remembering the cells of the last search in
    /// <paramref name="memo"/>: a search between the same two cells of the same mesh finds the same cells, so it is not run
    /// again. An agent whose goal stays out of its region asks again every step, mostly between the same two cells.
    /// </summary>
    internal bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out Vector3 goal, PathMemo? memo)
    {
        EnsureBuilt();
        corners.Clear();
        goal = to;
        int start = NearestWalkable(from, -1);
        if (start < 0) return false;
        int region = component[start];
        int end = NearestWalkable(to, region);
        if (end < 0) return false;
        goal = ClosestInCell(end, to);
        var startPoint = CellOf(from, out int fromCell) && fromCell == start ? new Vector3(from.X, height[start], from.Z) : Centre(start);
        corners.Add(startPoint);
        if (start == end || LineWalkable(startPoint, goal))
        {
            corners.Add(goal);
            return true;
        }
        var path = memo?.Cells ?? this.cells;
        if (memo == null || memo.Version != Version || memo.Start != start || memo.End != end)
        {
            bool found = Search(start, end);
            if (memo != null) (memo.Version, memo.Start, memo.End, memo.Found) = (Version, start, end, found);
            if (!found) return false;
            // Cells from the start to the end.
            path.Clear();
            for (int c = end; c != start; c = cameFrom[c]) path.Add(c);
            path.Reverse();
        }
        else if (!memo.Found) return false;
        // Pulled straight: keep a corner only where the line of sight breaks.
        var anchor = startPoint;
        var previous = startPoint;
        for (int k = 0; k < path.Count; k++)
        {
            var next = k == path.Count - 1 ? goal : Centre(path[k]);
            if (!LineWalkable(anchor, next))
            {
                anchor = previous == anchor ? next : previous;
                corners.Add(anchor);
            }
            previous = next;
        }
        if (corners[^1] != goal) corners.Add(goal);
        return true;
    }

    /// <summary>The last search an agent ran: between which cells of which mesh, whether it found a way, and the cells it found.</summary>
    internal sealed class PathMemo
    {
        public int Version = -1, Start = -1, End = -1;
        public bool Found;
        // Room for a long way round the arena from the start: a memo is taken again by the next scene's agents.
        public readonly List<int> Cells = new(256);
    }

    // Memos of agents that went, for the next ones (the next scene's fighters among them); one pile per thread, as scenes are.
    [ThreadStatic] private static Stack<PathMemo>? spareMemos;

    internal static PathMemo RentMemo()
    {
        var memo = spareMemos is { Count: > 0 } ? spareMemos.Pop() : new PathMemo();
        memo.Version = -1;
        return memo;
    }

    internal static void ReturnMemo(PathMemo memo) => (spareMemos ??= new Stack<PathMemo>()).Push(memo);

    private bool Search(int start, int end)
    {
        if (++stamp == int.MaxValue)
        {
            stamp = 1;
            Array.Clear(pathStamp);
            Array.Clear(closedStamp);
        }
        var open = openList ??= new CellQueue();
        open.Clear();
        gScore[start] = 0f;
        pathStamp[start] = stamp;
        // Cells by column and row, each worked out once: the divisions were most of a search.
        int endI = end % width, endJ = end / width;
        open.Enqueue(start, Heuristic(start % width - endI, start / width - endJ));
        while (open.TryDequeue(out int idx))
        {
            if (idx == end) return true;
            if (closedStamp[idx] == stamp) continue;
            closedStamp[idx] = stamp;
            float g = gScore[idx];
            int ci = idx % width, cj = idx / width;
            for (int k = 0; k < 8; k++)
            {
                if (!Step(ci, cj, k, out int next, out int i, out int j) || closedStamp[next] == stamp) continue;
                float cost = g + (k < 4 ? 1f : 1.41421356f);
                if (pathStamp[next] == stamp && cost >= gScore[next]) continue;
                pathStamp[next] = stamp;
                gScore[next] = cost;
                cameFrom[next] = idx;
                open.Enqueue(next, cost + Heuristic(i - endI, j - endJ));
            }
        }
        return false;
    }

    /// <summary>Octile distance in cells, from the differences in column and row: exact on an empty 8-connected grid, so A* stays optimal.</summary>
    private static float Heuristic(int di, int dj)
    {
        int dx = Math.Abs(di), dz = Math.Abs(dj);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>True when the straight line from a to b (in plan) crosses only walkable cells.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        EnsureBuilt();
        if (width == 0) return false;
        // Walk every cell the segment touches (a supercover traversal), so no corner is cut.
        float x0 = (a.X - origin.X) / CellSize, z0 = (a.Z - origin.Y) / CellSize;
        float x1 = (b.X - origin.X) / CellSize, z1 = (b.Z - origin.Y) / CellSize;
        int i = (int)MathF.Floor(x0), j = (int)MathF.Floor(z0);
        int iEnd = (int)MathF.Floor(x1), jEnd = (int)MathF.Floor(z1);
        float dx = x1 - x0, dz = z1 - z0;
        int si = Math.Sign(dx), sj = Math.Sign(dz);
        float tdx = si != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sj != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = si > 0 ? (i + 1 - x0) * tdx : si < 0 ? (x0 - i) * tdx : float.PositiveInfinity;
        float tz = sj > 0 ? (j + 1 - z0) * tdz : sj < 0 ? (z0 - j) * tdz : float.PositiveInfinity;
        int guard = width + depth + 4;
        while (true)
        {
            if (!Open(i, j)) return false;
            if ((i == iEnd && j == jEnd) || guard-- <= 0) return true;
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be open too.
                if (!Open(i + si, j) || !Open(i, j + sj)) return false;
                i += si; j += sj; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { i += si; tx += tdx; }
            else { j += sj; tz += tdz; }
        }
    }

    /// <summary>The point of a cell nearest to <paramref name="p"/>, at the cell's ground height.</summary>
    private Vector3 ClosestInCell(int idx, Vector3 p)
    {
        int i = idx % width, j = idx / width;
        float x0 = origin.X + i * CellSize, z0 = origin.Y + j * CellSize;
        // Kept a hair inside, so that the point maps back to the same cell.
        const float inset = 1e-3f;
        return new Vector3(Math.Clamp(p.X, x0 + inset, x0 + CellSize - inset), height[idx], Math.Clamp(p.Z, z0 + inset, z0 + CellSize - inset));
    }

    private bool Open(int i, int j) => i >= 0 && j >= 0 && i < width && j < depth && walkable[j * width + i];

    /// <summary>The connected region of the cell under a point, or −1 off the mesh.</summary>
    internal int RegionAt(Vector3 p) => CellOf(p, out int idx) && walkable[idx] ? component[idx] : -1;

    internal int CellIndex(Vector3 p) => CellOf(p, out int idx) ? idx : -1;
}
