using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

/// <summary>
/// The trigger pass: after each step, which trigger pairs overlap, and so which entered and which left.
///
/// A crowd makes it a pass over pairs, not triggers: with 40 fighters about 2,600 pairs of shapes have meeting boxes
/// each step, nearly all of them a fighter's 4 m enemy sense against the other fighters' limbs, and nearly all of them
/// awake. So the pass keeps what it knows of each pair where one look finds it: a cell in a table with a row per
/// trigger and a column per shape, holding the pair's last exact test and its place in the list of overlapping pairs.
/// An exact test of two round shapes also says how far apart (or how deep) they were; until the two have moved that
/// far between them the answer cannot have changed, so the test is not made again (see <see cref="ColliderShape.Travel"/>).
/// Finding the pairs whose boxes meet stays a plain scan of each layer's boxes, eight at a time.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<TriggerEvent> entered = new(64);
    private readonly List<TriggerEvent> exited = new(64);
    // The trigger whose scan is running, for the candidates it hands over one by one.
    private Collider queryTrigger = null!;
    private ColliderShape queryShape = null!;
    private RigidBody queryBody = null!;
    private bool queryStill;
    /// <summary>The layers that some solid collider's behaviours hear entering and leaving triggers.</summary>
    private int solidListenMask;

    /// <summary>
    /// Overlaps of every trigger after the step: the shapes whose boxes meet its own (the shapes' own boxes, not the
    /// tree's enlarged ones), then an exact test. Jitter2's narrow phase skips sleeping and non-dynamic pairs, so it
    /// cannot be the source. A trigger looks for the layers it hears and the layers of solid colliders that hear it:
    /// a pair that only the other side hears, when that side is a trigger, is found by that side.
    /// </summary>
    private void UpdateTriggers()
    {
        entered.Clear();
        exited.Clear();
        SortShapesByLayer();
        // A trigger that hears nothing and that no solid collider hears leaves its pairs to the triggers that hear it.
        for (int i = 0; i < triggers.Count; i++)
        {
            var s = triggers[i].shape!;
            s.Queries = s.ListenMask != 0 || (solidListenMask & (1 << s.Layer)) != 0;
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var ts = trigger.shape!;
            if (!ts.Queries) continue;
            queryTrigger = trigger;
            queryShape = ts;
            queryBody = ts.RigidBody!;
            queryStill = Still(trigger, queryBody);
            var box = ts.WorldBoundingBox;
            for (int search = ts.ListenMask | solidHeardBy[ts.Layer]; search != 0; search &= search - 1)
                Scan(shapesByLayer[BitOperations.TrailingZeroCount(search)], box);
        }
        // What this pass did not find has left. Backwards, as a removed pair's place takes the last one's.
        for (int i = pairCount - 1; i >= 0; i--)
        {
            if (pairs[i].Found == stepIndex) continue;
            var (key, told) = (pairs[i].Key, pairs[i].Told);
            RemovePair(i);
            byte hearing = StillHearing(key, told);
            if (hearing != 0) exited.Add(new TriggerEvent(key, hearing));
        }
        entered.Sort(eventOrder);
        exited.Sort(eventOrder);
    }

    private const byte LowSide = 1, HighSide = 2;

    /// <summary>Every shape in the world by layer, with its box, for the scans.</summary>
    private readonly LayerShapes[] shapesByLayer = Enumerable.Range(0, 32).Select(_ => new LayerShapes()).ToArray();
    /// <summary>For each layer, the layers holding a solid collider that hears it.</summary>
    private readonly int[] solidHeardBy = new int[32];

    /// <summary>Every shape in the world by its layer, and who hears whom, for this step's trigger pass.</summary>
    private void SortShapesByLayer()
    {
        for (int l = 0; l < 32; l++)
        {
            shapesByLayer[l].Count = 0;
            solidHeardBy[l] = 0;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].colliders;
            for (int k = 0; k < list.Count; k++) AddByLayer(list[k].shape!);
        }
        for (int i = 0; i < staticColliders.Count; i++) AddByLayer(staticColliders[i].shape!);
    }

    private void AddByLayer(ColliderShape s)
    {
        shapesByLayer[s.Layer].Add(s);
        if (s.IsTrigger) return;
        int bit = 1 << s.Layer;
        for (int listens = s.ListenMask; listens != 0; listens &= listens - 1)
            solidHeardBy[BitOperations.TrailingZeroCount(listens)] |= bit;
    }

    /// <summary>The shapes of one layer and their boxes, side by side so that a scan compares eight boxes at once.</summary>
    private sealed class LayerShapes
    {
        public ColliderShape[] Shapes = new ColliderShape[16];
        public float[] MinX = new float[16], MinY = new float[16], MinZ = new float[16];
        public float[] MaxX = new float[16], MaxY = new float[16], MaxZ = new float[16];
        public int Count;

        public void Add(ColliderShape s)
        {
            if (Count == Shapes.Length) Grow();
            var box = s.WorldBoundingBox;
            Shapes[Count] = s;
            MinX[Count] = box.Min.X;
            MinY[Count] = box.Min.Y;
            MinZ[Count] = box.Min.Z;
            MaxX[Count] = box.Max.X;
            MaxY[Count] = box.Max.Y;
            MaxZ[Count] = box.Max.Z;
            Count++;
        }

        private void Grow()
        {
            int n = Shapes.Length * 2;
            Array.Resize(ref Shapes, n);
            Array.Resize(ref MinX, n);
            Array.Resize(ref MinY, n);
            Array.Resize(ref MinZ, n);
            Array.Resize(ref MaxX, n);
            Array.Resize(ref MaxY, n);
            Array.Resize(ref MaxZ, n);
        }
    }

    /// <summary>
    /// Each shape of <paramref name="layer"/> whose box is not disjoint from <paramref name="box"/> goes to
    /// <see cref="Consider"/>: the candidates the tree would give. Disjoint means apart on some axis, touching is not
    /// apart, and a box with a NaN in it is never apart, as for Jitter2's own test.
    /// </summary>
    private void Scan(LayerShapes layer, in JBoundingBox box)
    {
        int n = layer.Count, i = 0;
        if (Vector256.IsHardwareAccelerated && n >= 8)
        {
            var loX = Vector256.Create(box.Min.X);
            var loY = Vector256.Create(box.Min.Y);
            var loZ = Vector256.Create(box.Min.Z);
            var hiX = Vector256.Create(box.Max.X);
            var hiY = Vector256.Create(box.Max.Y);
            var hiZ = Vector256.Create(box.Max.Z);
            ref float minX = ref MemoryMarshal.GetArrayDataReference(layer.MinX);
            ref float minY = ref MemoryMarshal.GetArrayDataReference(layer.MinY);
            ref float minZ = ref MemoryMarshal.GetArrayDataReference(layer.MinZ);
            ref float maxX = ref MemoryMarshal.GetArrayDataReference(layer.MaxX);
            ref float maxY = ref MemoryMarshal.GetArrayDataReference(layer.MaxY);
            ref float maxZ = ref MemoryMarshal.GetArrayDataReference(layer.MaxZ);
            for (; i + 8 <= n; i += 8)
            {
                var at = (nuint)i;
                var apart = Vector256.LessThan(Vector256.LoadUnsafe(ref maxX, at), loX) | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minX, at), hiX)
                    | Vector256.LessThan(Vector256.LoadUnsafe(ref maxY, at), loY) | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minY, at), hiY)
                    | Vector256.LessThan(Vector256.LoadUnsafe(ref maxZ, at), loZ) | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minZ, at), hiZ);
                for (uint meets = ~apart.ExtractMostSignificantBits() & 0xFFu; meets != 0; meets &= meets - 1)
                    Consider(layer.Shapes[i + BitOperations.TrailingZeroCount(meets)]);
            }
        }
        for (; i < n; i++)
        {
            if (layer.MaxX[i] < box.Min.X || layer.MinX[i] > box.Max.X || layer.MaxY[i] < box.Min.Y || layer.MinY[i] > box.Max.Y
                || layer.MaxZ[i] < box.Min.Z || layer.MinZ[i] > box.Max.Z) continue;
            Consider(layer.Shapes[i]);
        }
    }

    /// <summary>One shape whose box meets the querying trigger's: the cheap rejections first, then the exact test.</summary>
    private void Consider(ColliderShape other)
    {
        var ts = queryShape;
        var trigger = queryTrigger;
        if (other == ts) return;
        // One fighter's parts never meet each other, its sensors included.
        if (other.Group == ts.Group || (layerMasks[ts.Layer] & (1u << other.Layer)) == 0) return;
        bool triggerHears = (ts.ListenMask & (1 << other.Layer)) != 0, otherHears = (other.ListenMask & (1 << ts.Layer)) != 0;
        // A pair that no behaviour on either side wants to hear is not worth a test.
        if (!triggerHears && !otherHears) return;
        var oc = other.Owner;
        // A pair of triggers that both look for each other is tested once, from the older one; a trigger that hears
        // this one but is not heard by it finds the pair from its own side (either way the found mark keeps it to once).
        if (other.IsTrigger && otherHears && other.Queries && oc.shape == other && (oc.id < trigger.id || !triggerHears)) return;
        if (SameBody(trigger, oc)) return;
        int cellIndex = CellOf(ts, trigger.id, other, oc.id);
        ref var cell = ref cells[cellIndex];
        int entry = cell.Entry - 1;
        bool known = entry >= 0;
        if (known && pairs[entry].Found == stepIndex) return;
        var bb = other.RigidBody!;
        // Two shapes that have not moved since the last step overlap as they did then.
        bool overlap = queryStill && Still(oc, bb) ? known : Overlap(ref cell, ts, queryBody, other, bb);
        if (!overlap) return;
        bool triggerLow = trigger.id < oc.id;
        byte told = (byte)((triggerHears ? (triggerLow ? LowSide : HighSide) : 0) | (otherHears ? (triggerLow ? HighSide : LowSide) : 0));
        // A side that starts hearing a pair already inside hears it enter; one that stops is let go without an exit.
        byte fresh = (byte)(told & ~(known ? pairs[entry].Told : 0));
        ulong key = PairKey(trigger.id, oc.id);
        if (fresh != 0) entered.Add(new TriggerEvent(key, fresh));
        if (!known) AddPair(cellIndex, key, told);
        else
        {
            pairs[entry].Told = told;
            pairs[entry].Found = stepIndex;
        }
    }

    /// <summary>The exact test of a pair, or its last answer while the two shapes have not moved far enough to change it.</summary>
    private bool Overlap(ref PairCell cell, ColliderShape a, RigidBody ba, ColliderShape b, RigidBody bb)
    {
        double travel = TriggerOverlap.Travel(a, ba, stepIndex) + TriggerOverlap.Travel(b, bb, stepIndex);
        if (travel < cell.HoldsUntil) return cell.Overlap;
        bool overlap = TriggerOverlap.Test(a, ba, b, bb, stepIndex, out float margin);
        cell.Overlap = overlap;
        cell.HoldsUntil = margin > 0f ? travel + margin : 0.0;
        return overlap;
    }

    /// <summary>Of the sides told that a pair entered, those that still hear the other; a pair that was dropped unheard ends silently.</summary>
    private byte StillHearing(ulong key, byte told)
    {
        if (!collidersById.TryGetValue((int)(key >> 32), out var low) || !collidersById.TryGetValue((int)(uint)key, out var high)) return told;
        byte sides = 0;
        if ((told & LowSide) != 0 && Hears(low, high.GameObject.Layer)) sides |= LowSide;
        if ((told & HighSide) != 0 && Hears(high, low.GameObject.Layer)) sides |= HighSide;
        return sides;
    }

    /// <summary>An enter or exit of one pair, for the sides (<see cref="LowSide"/>, <see cref="HighSide"/>) that hear it.</summary>
    private readonly record struct TriggerEvent(ulong Key, byte Sides);

    private static readonly Comparison<TriggerEvent> eventOrder = static (x, y) => x.Key.CompareTo(y.Key);

    // ---- overlapping pairs

    /// <summary>
    /// An overlapping pair: its colliders' ids (the key), the sides that were told it entered (an exit goes to exactly
    /// those), the last step that found it, and its cell (-1 while one of its colliders is out of the world for a
    /// rebuild: the pair is kept, to be found again without a new enter).
    /// </summary>
    private struct PairEntry
    {
        public ulong Key;
        public int Cell;
        public int Found;
        public byte Told;
    }

    private PairEntry[] pairs = new PairEntry[64];
    private int pairCount;

    private void AddPair(int cell, ulong key, byte told)
    {
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount] = new PairEntry { Key = key, Cell = cell, Found = stepIndex, Told = told };
        cells[cell].Entry = ++pairCount;
    }

    private void RemovePair(int i)
    {
        if (pairs[i].Cell >= 0) cells[pairs[i].Cell].Entry = 0;
        int last = --pairCount;
        if (i == last) return;
        pairs[i] = pairs[last];
        if (pairs[i].Cell >= 0) cells[pairs[i].Cell].Entry = i + 1;
    }

    private static bool Involves(ulong key, int id) => (int)(key >> 32) == id || (int)(uint)key == id;

    /// <summary>Whether two colliders in the world overlap as of the last pass.</summary>
    private bool Overlapping(Collider a, Collider b)
    {
        int cell = CellOf(a.shape!, a.id, b.shape!, b.id);
        return cell >= 0 && cells[cell].Entry != 0;
    }

    /// <summary>A collider leaving the world takes its overlaps with it: no exit is reported, and it enters again when back.</summary>
    private void ForgetCollider(Collider c)
    {
        if (c.id == 0) return;
        for (int i = pairCount - 1; i >= 0; i--)
            if (Involves(pairs[i].Key, c.id)) RemovePair(i);
    }

    /// <summary>A collider out of the world for a rebuild keeps its overlaps, away from the cells it is giving up.</summary>
    private void KeepPairs(Collider c)
    {
        if (c.id == 0) return;
        for (int i = 0; i < pairCount; i++)
        {
            if (!Involves(pairs[i].Key, c.id)) continue;
            if (pairs[i].Cell >= 0) cells[pairs[i].Cell].Entry = 0;
            pairs[i].Cell = -1;
            c.keptPairs = true;
        }
    }

    /// <summary>A collider back in the world takes the cells of the overlaps it kept, whose other side is in the world.</summary>
    private void RestorePairs(Collider c)
    {
        c.keptPairs = false;
        for (int i = 0; i < pairCount; i++)
        {
            ulong key = pairs[i].Key;
            if (pairs[i].Cell >= 0 || !Involves(key, c.id)) continue;
            int otherId = (int)(key >> 32) == c.id ? (int)(uint)key : (int)(key >> 32);
            if (!collidersById.TryGetValue(otherId, out var other)) continue;
            int cell = CellOf(c.shape!, c.id, other.shape!, otherId);
            if (cell < 0) continue;
            pairs[i].Cell = cell;
            cells[cell].Entry = i + 1;
        }
    }

    // ---- the cells: a row for each trigger, a column for each shape in the world

    /// <summary>
    /// What the pass knows of one pair of shapes: the last exact test's answer, good while the two shapes' summed
    /// <see cref="ColliderShape.Travel"/> stays below <see cref="HoldsUntil"/> (0: test again), and the pair's place
    /// in <see cref="pairs"/> plus one (0: not overlapping). A cleared cell knows nothing.
    /// </summary>
    private struct PairCell
    {
        public double HoldsUntil;
        public int Entry;
        public bool Overlap;
    }

    private PairCell[] cells = [];
    private int cellRows, cellColumns, rowsUsed, columnsUsed;
    private readonly Stack<int> freeRows = new(), freeColumns = new();

    /// <summary>
    /// A world's cells go to the next world when it is done with them: every match is a new world, and one with many
    /// fighters has a table of a megabyte or more.
    /// </summary>
    private static PairCell[]? spareCells;

    /// <summary>
    /// The cell of a pair: the row of its trigger (of the older one, for two triggers), the column of the other. Both
    /// shapes are in the world; -1 when neither is a trigger.
    /// </summary>
    private int CellOf(ColliderShape a, int aId, ColliderShape b, int bId)
    {
        if (a.IsTrigger && (!b.IsTrigger || aId < bId)) return a.Row * cellColumns + b.Column;
        if (b.IsTrigger) return b.Row * cellColumns + a.Column;
        return -1;
    }

    /// <summary>A shape joining the world takes a column (and a row, for a trigger), cleared of what the last one there knew.</summary>
    private void TakeCells(ColliderShape s)
    {
        s.Column = freeColumns.Count > 0 ? freeColumns.Pop() : columnsUsed++;
        if (s.IsTrigger) s.Row = freeRows.Count > 0 ? freeRows.Pop() : rowsUsed++;
        if (rowsUsed > cellRows || columnsUsed > cellColumns) GrowCells();
        for (int r = 0; r < rowsUsed; r++) cells[r * cellColumns + s.Column] = default;
        if (s.Row >= 0) Array.Clear(cells, s.Row * cellColumns, columnsUsed);
    }

    private void ReleaseCells(ColliderShape s)
    {
        if (s.Column >= 0) freeColumns.Push(s.Column);
        if (s.Row >= 0) freeRows.Push(s.Row);
        s.Column = s.Row = -1;
    }

    private void GrowCells()
    {
        int rows = Math.Max(rowsUsed, cellRows), columns = Math.Max(columnsUsed, cellColumns);
        if (rows > cellRows) rows = Math.Max(rows, Math.Max(16, cellRows * 3 / 2));
        if (columns > cellColumns) columns = Math.Max(columns, Math.Max(64, cellColumns * 3 / 2));
        int size = rows * columns;
        var next = Interlocked.Exchange(ref spareCells, null);
        if (next == null || next.Length < size) next = new PairCell[size];
        else Array.Clear(next, 0, size);
        for (int r = 0; r < cellRows; r++) Array.Copy(cells, r * cellColumns, next, r * columns, cellColumns);
        for (int i = 0; i < pairCount; i++)
        {
            int cell = pairs[i].Cell;
            if (cell >= 0) pairs[i].Cell = cell / cellColumns * columns + cell % cellColumns;
        }
        cells = next;
        cellRows = rows;
        cellColumns = columns;
    }

    /// <summary>The world's cells, done with, go to the next world.</summary>
    private void ReturnCells()
    {
        if (cells.Length > 0) Interlocked.Exchange(ref spareCells, cells);
        cells = [];
        cellRows = cellColumns = rowsUsed = columnsUsed = 0;
    }
}
