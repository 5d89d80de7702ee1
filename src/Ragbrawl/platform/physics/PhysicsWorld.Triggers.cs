using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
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
    private ColliderShape queryShape = null!;
    private RigidBody queryBody = null!;
    /// <summary>Whether the querying trigger has not moved since the last step: 1 or 0, or -1 until first asked (see <see cref="QueryStill"/>).</summary>
    private int queryStill;
    /// <summary>The querying sphere's centre and radius, for <see cref="ScanGroups"/>.</summary>
    private JVector queryCentre;
    private float queryRadius;
    /// <summary>The querying trigger's travel, negative until worked out.</summary>
    private double queryTravel;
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
        RefreshLayers();
        if (queryingStale || querySolidListen != solidListenMask) ListQuerying();
        for (int i = 0; i < querying.Count; i++)
        {
            var trigger = querying[i];
            var ts = trigger.shape!;
            var box = ts.WorldBoundingBox;
            // A layer the trigger's layer does not meet, or whose shapes' boxes all miss the trigger's, is passed over whole.
            int search = (ts.ListenMask | solidHeardBy[ts.Layer]) & occupiedLayers & (int)layerMasks[ts.Layer];
            for (int near = search; near != 0; near &= near - 1)
            {
                int l = BitOperations.TrailingZeroCount(near);
                if (shapesByLayer[l].Misses(box)) search &= ~(1 << l);
            }
            if (search == 0) continue;
            queryShape = ts;
            queryBody = ts.RigidBody!;
            queryStill = -1;
            queryTravel = -1.0;
            // A sphere, moving or still, settles most of its candidates by their boxes alone and holds what has not
            // changed (see ScanGroups); any other still trigger takes its unmoved candidates' answers from the last step instead.
            bool around = Vector256.IsHardwareAccelerated && TriggerOverlap.Sphere(ts, queryBody, stepIndex, out queryCentre, out queryRadius);
            for (; search != 0; search &= search - 1)
            {
                var layer = shapesByLayer[BitOperations.TrailingZeroCount(search)];
                if (around) ScanGroups(layer, box);
                else ScanRuns(layer, box);
            }
        }
        // What this pass did not find has left. Backwards, as a removed pair's place takes the last one's.
        for (int i = pairCount - 1; i >= 0; i--)
        {
            if (pairs[i].Found == stepIndex || HeldNow(pairs[i])) continue;
            var (key, told) = (pairs[i].Key, pairs[i].Told);
            RemovePair(i);
            byte hearing = StillHearing(key, told);
            if (hearing != 0) exited.Add(new TriggerEvent(key, hearing));
        }
        entered.Sort(eventOrder);
        exited.Sort(eventOrder);
    }

    /// <summary>
    /// Which triggers look for their own pairs: a trigger that hears nothing and that no solid collider hears leaves its
    /// pairs to the triggers that hear it. Made again only when a shape joins or leaves, one changes layer, group or
    /// hearing, or what the solid colliders hear changes (the only things it depends on).
    /// </summary>
    private void ListQuerying()
    {
        queryingStale = false;
        querySolidListen = solidListenMask;
        querying.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var s = triggers[i].shape!;
            s.Queries = s.ListenMask != 0 || (solidListenMask & (1 << s.Layer)) != 0;
            if (s.Queries) querying.Add(triggers[i]);
            if (s.ListedLayer < 0) continue;
            var listed = shapesByLayer[s.ListedLayer];
            int flags = s.Queries ? TriggerFlag | QueriesFlag : TriggerFlag;
            if (listed.Flags[s.ListedIndex] == flags) continue;
            listed.Flags[s.ListedIndex] = flags;
            // Who finds a pair with this trigger has changed: what is held of its run assumed the old answer.
            listed.RunEpoch[listed.RunOf[s.ListedIndex]] = ++groupListEpoch;
        }
    }

    /// <summary>The triggers that look for their own pairs, in the order of the world's triggers.</summary>
    private readonly List<Collider> querying = new(ColliderCapacity);
    /// <summary>Whether <see cref="querying"/> must be made again (see <see cref="ListQuerying"/>).</summary>
    private bool queryingStale = true;
    /// <summary>What the solid colliders heard when <see cref="querying"/> was made.</summary>
    private int querySolidListen;

    private const byte LowSide = 1, HighSide = 2;

    /// <summary>Every shape in the world by layer, with its box, for the scans.</summary>
    private readonly LayerShapes[] shapesByLayer = TakeSpare(ref spareLayers) ?? Enumerable.Range(0, 32).Select(l => new LayerShapes(l)).ToArray();
    /// <summary>The layers with a shape on them this step.</summary>
    private int occupiedLayers;
    /// <summary>For each layer, the layers holding a solid collider that hears it.</summary>
    private readonly int[] solidHeardBy = new int[32];

    /// <summary>
    /// Brings every layer's list up to this step: boxes, hearing, and each fighter's box around its parts. A list is
    /// built again only when its shapes changed (a shape joined, left, or changed layer or group, or what a solid one
    /// hears changed); the pass never depends on the order of a list.
    /// </summary>
    private void RefreshLayers()
    {
        if (shapesJoined)
        {
            for (int i = 0; i < worldShapes.Count; i++)
                if (worldShapes[i].ListedLayer < 0) dirtyLayers |= 1 << worldShapes[i].Layer;
            shapesJoined = false;
        }
        occupiedLayers = 0;
        for (int l = 0; l < 32; l++)
        {
            solidHeardBy[l] = 0;
            var layer = shapesByLayer[l];
            if (layer.Count > 0) layer.Refresh();
        }
        for (int dirty = dirtyLayers; dirty != 0; dirty &= dirty - 1) Rebuild(shapesByLayer[BitOperations.TrailingZeroCount(dirty)]);
        dirtyLayers = 0;
        for (int l = 0; l < 32; l++)
        {
            var layer = shapesByLayer[l];
            if (layer.Count == 0) continue;
            occupiedLayers |= 1 << l;
            int bit = 1 << l;
            for (int listens = layer.SolidListen; listens != 0; listens &= listens - 1)
                solidHeardBy[BitOperations.TrailingZeroCount(listens)] |= bit;
        }
    }

    /// <summary>Layers whose lists must be built again before the next scan.</summary>
    private int dirtyLayers;

    /// <summary>
    /// A listed shape changed layer, group or what it hears: its list is built again (and the one it moved to), as what
    /// is held of its run assumed the old ones.
    /// </summary>
    private void ListingChanged(ColliderShape s)
    {
        dirtyLayers |= (1 << s.ListedLayer) | (1 << s.Layer);
        queryingStale = true;
    }
    /// <summary>Shapes joined the world since the last pass: their layers are only known once they are refreshed.</summary>
    private bool shapesJoined;

    /// <summary>What building the lists needs, passed from world to world with the other tables.</summary>
    private sealed class ListScratch
    {
        public int[] Keys = new int[ColliderCapacity];
        public ColliderShape[] Shapes = new ColliderShape[ColliderCapacity];
        /// <summary>Slots of held answers given up by runs that are gone.</summary>
        public readonly Stack<int> FreeSlots = new(ColliderCapacity);
    }

    private readonly ListScratch scratch = TakeSpare(ref spareScratch) ?? new ListScratch();
    /// <summary>Numbers each new group list, so that what was held of an old one is never taken for a new one's.</summary>
    private int groupListEpoch;

    /// <summary>
    /// The list of one layer built from the world's shapes, collision group by collision group (a fighter's parts and
    /// sensors, a weapon, a static object), each group a run with its boxes for <see cref="ScanGroups"/>.
    /// </summary>
    private void Rebuild(LayerShapes layer)
    {
        int n = 0;
        for (int i = 0; i < worldShapes.Count; i++)
        {
            var s = worldShapes[i];
            if (s.Layer != layer.Layer) continue;
            if (n == scratch.Keys.Length)
            {
                Array.Resize(ref scratch.Keys, n * 2);
                Array.Resize(ref scratch.Shapes, n * 2);
            }
            // Group ids are small and positive: by group, and in a group its solid shapes before its triggers.
            scratch.Keys[n] = s.Group * 2 + (s.IsTrigger ? 1 : 0);
            scratch.Shapes[n++] = s;
        }
        Array.Sort(scratch.Keys, scratch.Shapes, 0, n);
        // The new list's triggers are marked as looking for their pairs or not when the triggers are listed again.
        queryingStale = true;
        var freeSlots = scratch.FreeSlots;
        for (int r = 0; r < layer.Runs; r++) freeSlots.Push(layer.RunSlot[r]);
        layer.Clear();
        for (int i = 0; i < n; i++) layer.Add(scratch.Shapes[i], ref groupListEpoch);
        for (int r = 0; r < layer.Runs; r++) layer.RunSlot[r] = freeSlots.Count > 0 ? freeSlots.Pop() : holdSlotsUsed++;
        if (holdSlotsUsed > holdSlots || cellRows > holdRows) GrowHolds();
        layer.Refresh();
        // That refresh compared the boxes with what the old list had in their places: the new runs' travels start here.
        Array.Clear(layer.RunTravel, 0, layer.Runs);
        Array.Clear(scratch.Shapes, 0, n);
    }

    /// <summary>Every shape in the world, on a body or static, in no particular order.</summary>
    private readonly List<ColliderShape> worldShapes = new(ColliderCapacity);

    /// <summary>
    /// The shapes of one layer side by side with what the pass reads of them for every candidate (their boxes, eight
    /// compared at once, and what the rejections look at), so that it runs along arrays instead of from object to object.
    /// The shapes of each collision group make a run, its solid shapes first, with the run's boxes (the union of all
    /// its shapes' boxes, and of its solid ones') and its place in the pass's held answers.
    /// </summary>
    private sealed class LayerShapes(int layer)
    {
        public readonly int Layer = layer;
        public ColliderShape[] Shapes = new ColliderShape[16];
        public float[] MinX = new float[16], MinY = new float[16], MinZ = new float[16];
        public float[] MaxX = new float[16], MaxY = new float[16], MaxZ = new float[16];
        public int[] Group = new int[16], Listen = new int[16], Id = new int[16], Column = new int[16];
        public object?[] Body = new object?[16];
        public bool[] Trigger = new bool[16];
        /// <summary><see cref="TriggerFlag"/>, and <see cref="QueriesFlag"/> for a trigger that looks for its own pairs this step.</summary>
        public int[] Flags = new int[16];
        /// <summary>A sphere's radius, its centre being its box's middle; -1 for any other shape.</summary>
        public float[] Radius = new float[16];
        /// <summary>The shape's travel as of this step, worked out when first needed (negative until then).</summary>
        public double[] Travel = new double[16];
        /// <summary>
        /// How far the shape's box moved since the last refresh, squared: over the axes, the furthest either face moved.
        /// A box's nearest and furthest distances from a point, and its middle, move no further than that.
        /// </summary>
        public float[] Moved = new float[16];
        /// <summary>The run the shape is in.</summary>
        public int[] RunOf = new int[16];
        public int Count;
        /// <summary>What the layer's solid shapes hear, together.</summary>
        public int SolidListen;
        // The groups' runs: first shape, count, solid shapes among them, group, box, and the run's number (unique to
        // this list) and slot for held answers; the solid shapes' box apart.
        public int[] RunStart = new int[8], RunCount = new int[8], RunSolids = new int[8], RunGroup = new int[8], RunEpoch = new int[8], RunSlot = new int[8];
        public float[] RunMinX = new float[8], RunMinY = new float[8], RunMinZ = new float[8];
        public float[] RunMaxX = new float[8], RunMaxY = new float[8], RunMaxZ = new float[8];
        public JBoundingBox[] SolidBox = new JBoundingBox[8];
        /// <summary>
        /// Metres the run's boxes have moved, at least, over the refreshes since the list was built: each refresh adds
        /// the most any of its shapes' boxes moved (see <see cref="Moved"/>). A box's nearest and furthest distances
        /// from a point change by no more than that, so a shape settled against a sphere stays settled while the
        /// run's and the sphere's travels together grow by less than its margin.
        /// </summary>
        public double[] RunTravel = new double[8];
        public int Runs;
        /// <summary>The box around all the layer's shapes (empty, min above max, for none).</summary>
        public JBoundingBox Box;

        /// <summary>Whether <paramref name="box"/> is apart from every shape of the layer; a NaN is never apart, as for the runs.</summary>
        public bool Misses(in JBoundingBox box) => Box.Max.X < box.Min.X || Box.Min.X > box.Max.X || Box.Max.Y < box.Min.Y
            || Box.Min.Y > box.Max.Y || Box.Max.Z < box.Min.Z || Box.Min.Z > box.Max.Z;

        public void Clear()
        {
            Array.Clear(Shapes, 0, Count);
            Array.Clear(Body, 0, Count);
            Count = Runs = 0;
        }

        /// <summary>The next shape of a list being built, in order: by group, solids first.</summary>
        public void Add(ColliderShape s, ref int epoch)
        {
            // Room for eight past the end: a run's scan loads eight at a time from anywhere in the list.
            if (Count + 8 >= Shapes.Length) Grow();
            int i = Count++;
            Shapes[i] = s;
            s.ListedLayer = Layer;
            s.ListedIndex = i;
            Group[i] = s.Group;
            Listen[i] = s.ListenMask;
            Id[i] = s.Id;
            Column[i] = s.Column;
            Body[i] = s.Body;
            Trigger[i] = s.IsTrigger;
            Flags[i] = s.IsTrigger ? TriggerFlag : 0;
            Radius[i] = s.OriginalShape is SphereShape sphere ? sphere.Radius : -1f;
            if (Runs == 0 || RunGroup[Runs - 1] != s.Group)
            {
                if (Runs + 8 >= RunStart.Length) GrowRuns();
                RunStart[Runs] = i;
                RunCount[Runs] = RunSolids[Runs] = 0;
                RunGroup[Runs] = s.Group;
                RunEpoch[Runs] = ++epoch;
                RunTravel[Runs] = 0.0;
                Runs++;
            }
            RunOf[i] = Runs - 1;
            RunCount[Runs - 1]++;
            if (!s.IsTrigger) RunSolids[Runs - 1]++;
        }

        /// <summary>
        /// This step's boxes, and the runs' boxes. A shape that leaves the world or changes layer, group or hearing has
        /// its list built again before the scans (see <see cref="ListingChanged"/>), so only the boxes are read here.
        /// </summary>
        public void Refresh()
        {
            int solidListen = 0;
            for (int i = 0; i < Count; i++)
            {
                var box = Shapes[i].WorldBoundingBox;
                // A NaN makes the run's travel NaN, and nothing of it is ever held.
                float mx = MathF.Max(MathF.Abs(box.Min.X - MinX[i]), MathF.Abs(box.Max.X - MaxX[i]));
                float my = MathF.Max(MathF.Abs(box.Min.Y - MinY[i]), MathF.Abs(box.Max.Y - MaxY[i]));
                float mz = MathF.Max(MathF.Abs(box.Min.Z - MinZ[i]), MathF.Abs(box.Max.Z - MaxZ[i]));
                Moved[i] = mx * mx + my * my + mz * mz;
                MinX[i] = box.Min.X;
                MinY[i] = box.Min.Y;
                MinZ[i] = box.Min.Z;
                MaxX[i] = box.Max.X;
                MaxY[i] = box.Max.Y;
                MaxZ[i] = box.Max.Z;
                Travel[i] = -1.0;
                if (!Trigger[i]) solidListen |= Listen[i];
            }
            SolidListen = solidListen;
            float lx0 = float.PositiveInfinity, ly0 = float.PositiveInfinity, lz0 = float.PositiveInfinity;
            float lx1 = float.NegativeInfinity, ly1 = float.NegativeInfinity, lz1 = float.NegativeInfinity;
            for (int r = 0; r < Runs; r++)
            {
                int from = RunStart[r], to = from + RunCount[r], solidEnd = from + RunSolids[r];
                // An empty box (min above max) for a run without solid shapes: apart from everything.
                float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, z0 = float.PositiveInfinity;
                float x1 = float.NegativeInfinity, y1 = float.NegativeInfinity, z1 = float.NegativeInfinity, moved = 0f;
                for (int i = from; i < to; i++)
                {
                    if (i == solidEnd) SolidBox[r] = new JBoundingBox(new JVector(x0, y0, z0), new JVector(x1, y1, z1));
                    moved = MathF.Max(moved, Moved[i]);
                    x0 = MathF.Min(x0, MinX[i]);
                    y0 = MathF.Min(y0, MinY[i]);
                    z0 = MathF.Min(z0, MinZ[i]);
                    x1 = MathF.Max(x1, MaxX[i]);
                    y1 = MathF.Max(y1, MaxY[i]);
                    z1 = MathF.Max(z1, MaxZ[i]);
                }
                if (solidEnd == to) SolidBox[r] = new JBoundingBox(new JVector(x0, y0, z0), new JVector(x1, y1, z1));
                RunMinX[r] = x0;
                RunMinY[r] = y0;
                RunMinZ[r] = z0;
                RunMaxX[r] = x1;
                RunMaxY[r] = y1;
                RunMaxZ[r] = z1;
                // A NaN anywhere stays in the layer's box, so that it never misses.
                lx0 = Lower(lx0, x0);
                ly0 = Lower(ly0, y0);
                lz0 = Lower(lz0, z0);
                lx1 = Higher(lx1, x1);
                ly1 = Higher(ly1, y1);
                lz1 = Higher(lz1, z1);
                // A little over the distance as worked out, so that its rounding never makes the travel short.
                RunTravel[r] += MathF.Sqrt(moved) * (1f + 1e-5f) + 1e-6f;
            }
            Box = new JBoundingBox(new JVector(lx0, ly0, lz0), new JVector(lx1, ly1, lz1));
        }

        private static float Lower(float a, float b) => float.IsNaN(b) ? float.NegativeInfinity : MathF.Min(a, b);

        private static float Higher(float a, float b) => float.IsNaN(b) ? float.PositiveInfinity : MathF.Max(a, b);

        public void Forget()
        {
            for (int i = 0; i < Count; i++) Shapes[i].ListedLayer = -1;
            Clear();
            Array.Clear(Shapes);
            Array.Clear(Body);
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
            Array.Resize(ref Group, n);
            Array.Resize(ref Listen, n);
            Array.Resize(ref Id, n);
            Array.Resize(ref Column, n);
            Array.Resize(ref Body, n);
            Array.Resize(ref Trigger, n);
            Array.Resize(ref Flags, n);
            Array.Resize(ref Radius, n);
            Array.Resize(ref Travel, n);
            Array.Resize(ref Moved, n);
            Array.Resize(ref RunOf, n);
        }

        private void GrowRuns()
        {
            int n = RunStart.Length * 2;
            Array.Resize(ref RunStart, n);
            Array.Resize(ref RunCount, n);
            Array.Resize(ref RunSolids, n);
            Array.Resize(ref SolidBox, n);
            Array.Resize(ref RunGroup, n);
            Array.Resize(ref RunEpoch, n);
            Array.Resize(ref RunSlot, n);
            Array.Resize(ref RunMinX, n);
            Array.Resize(ref RunMinY, n);
            Array.Resize(ref RunMinZ, n);
            Array.Resize(ref RunMaxX, n);
            Array.Resize(ref RunMaxY, n);
            Array.Resize(ref RunMaxZ, n);
            Array.Resize(ref RunTravel, n);
        }
    }

    /// <summary>
    /// Each shape of <paramref name="layer"/> whose box is not disjoint from <paramref name="box"/> goes to
    /// <see cref="Consider"/>: the candidates the tree would give, less the querying trigger's own fighter and, on a
    /// layer the trigger does not hear, the shapes that do not hear it. Disjoint means apart on some axis, touching is
    /// not apart, and a box with a NaN in it is never apart, as for Jitter2's own test.
    /// </summary>
    private void Scan(LayerShapes layer, in JBoundingBox box, int from, int n)
    {
        int group = queryShape.Group;
        bool triggerHears = (queryShape.ListenMask & (1 << layer.Layer)) != 0;
        int hearsTrigger = 1 << queryShape.Layer;
        if (!Vector256.IsHardwareAccelerated)
        {
            for (int k = from; k < n; k++)
            {
                if (layer.MaxX[k] < box.Min.X || layer.MinX[k] > box.Max.X || layer.MaxY[k] < box.Min.Y || layer.MinY[k] > box.Max.Y
                    || layer.MaxZ[k] < box.Min.Z || layer.MinZ[k] > box.Max.Z || layer.Group[k] == group
                    || (!triggerHears && (layer.Listen[k] & hearsTrigger) == 0)) continue;
                Consider(layer, k);
            }
            return;
        }
        var loX = Vector256.Create(box.Min.X);
        var loY = Vector256.Create(box.Min.Y);
        var loZ = Vector256.Create(box.Min.Z);
        var hiX = Vector256.Create(box.Max.X);
        var hiY = Vector256.Create(box.Max.Y);
        var hiZ = Vector256.Create(box.Max.Z);
        var own = Vector256.Create(group);
        var heard = Vector256.Create(hearsTrigger);
        ref float minX = ref MemoryMarshal.GetArrayDataReference(layer.MinX);
        ref float minY = ref MemoryMarshal.GetArrayDataReference(layer.MinY);
        ref float minZ = ref MemoryMarshal.GetArrayDataReference(layer.MinZ);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(layer.MaxX);
        ref float maxY = ref MemoryMarshal.GetArrayDataReference(layer.MaxY);
        ref float maxZ = ref MemoryMarshal.GetArrayDataReference(layer.MaxZ);
        ref int groups = ref MemoryMarshal.GetArrayDataReference(layer.Group);
        ref int listens = ref MemoryMarshal.GetArrayDataReference(layer.Listen);
        // Eight at a time to the end: the arrays have room for eight past the count, and the lanes past it are masked off.
        for (int i = from; i < n; i += 8)
        {
            var at = (nuint)i;
            var apart = Vector256.LessThan(Vector256.LoadUnsafe(ref maxX, at), loX) | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minX, at), hiX)
                | Vector256.LessThan(Vector256.LoadUnsafe(ref maxY, at), loY) | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minY, at), hiY)
                | Vector256.LessThan(Vector256.LoadUnsafe(ref maxZ, at), loZ) | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minZ, at), hiZ);
            var skip = Vector256.Equals(Vector256.LoadUnsafe(ref groups, at), own);
            if (!triggerHears) skip |= Vector256.Equals(Vector256.LoadUnsafe(ref listens, at) & heard, Vector256<int>.Zero);
            uint meets = ~(apart.ExtractMostSignificantBits() | skip.ExtractMostSignificantBits()) & (n - i >= 8 ? 0xFFu : (1u << (n - i)) - 1u);
            for (; meets != 0; meets &= meets - 1) Consider(layer, i + BitOperations.TrailingZeroCount(meets));
        }
    }

    /// <summary>The runs of one layer whose boxes meet <paramref name="box"/>, each scanned shape by shape (see <see cref="Scan"/>).</summary>
    private void ScanRuns(LayerShapes layer, in JBoundingBox box)
    {
        int group = queryShape.Group;
        for (int r = 0; r < layer.Runs; r++)
        {
            if (layer.RunGroup[r] == group || layer.RunMaxX[r] < box.Min.X || layer.RunMinX[r] > box.Max.X || layer.RunMaxY[r] < box.Min.Y
                || layer.RunMinY[r] > box.Max.Y || layer.RunMaxZ[r] < box.Min.Z || layer.RunMinZ[r] > box.Max.Z) continue;
            Scan(layer, box, layer.RunStart[r], layer.RunStart[r] + layer.RunCount[r]);
        }
    }

    /// <summary>
    /// The runs of one layer for a sphere trigger, a collision group (a fighter's parts and sensors) at a time. A run
    /// whose box is apart from the sphere's box has nothing to look at; any other has its shapes settled eight at a
    /// time (see <see cref="Classify"/>), and only those that are not known to be where they were are visited (see
    /// <see cref="VisitRun"/>).
    /// </summary>
    private void ScanGroups(LayerShapes layer, in JBoundingBox box)
    {
        int runs = layer.Runs;
        var loX = Vector256.Create(box.Min.X);
        var loY = Vector256.Create(box.Min.Y);
        var loZ = Vector256.Create(box.Min.Z);
        var hiX = Vector256.Create(box.Max.X);
        var hiY = Vector256.Create(box.Max.Y);
        var hiZ = Vector256.Create(box.Max.Z);
        var own = Vector256.Create(queryShape.Group);
        ref float minX = ref MemoryMarshal.GetArrayDataReference(layer.RunMinX);
        ref float minY = ref MemoryMarshal.GetArrayDataReference(layer.RunMinY);
        ref float minZ = ref MemoryMarshal.GetArrayDataReference(layer.RunMinZ);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(layer.RunMaxX);
        ref float maxY = ref MemoryMarshal.GetArrayDataReference(layer.RunMaxY);
        ref float maxZ = ref MemoryMarshal.GetArrayDataReference(layer.RunMaxZ);
        ref int groups = ref MemoryMarshal.GetArrayDataReference(layer.RunGroup);
        for (int i = 0; i < runs; i += 8)
        {
            var at = (nuint)i;
            var apart = Vector256.LessThan(Vector256.LoadUnsafe(ref maxX, at), loX) | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minX, at), hiX)
                | Vector256.LessThan(Vector256.LoadUnsafe(ref maxY, at), loY) | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minY, at), hiY)
                | Vector256.LessThan(Vector256.LoadUnsafe(ref maxZ, at), loZ) | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minZ, at), hiZ);
            // The trigger's own fighter never meets it.
            var skip = Vector256.Equals(Vector256.LoadUnsafe(ref groups, at), own);
            uint meets = ~(apart.ExtractMostSignificantBits() | skip.ExtractMostSignificantBits()) & (runs - i >= 8 ? 0xFFu : (1u << (runs - i)) - 1u);
            for (; meets != 0; meets &= meets - 1) VisitRun(layer, i + BitOperations.TrailingZeroCount(meets), box);
        }
    }

    /// <summary>
    /// One run for a sphere trigger. Its shapes are settled first: apart, clearly inside (see <see cref="Classify"/>;
    /// the solid ones by their box together when it is clearly in or out), or to be tested. A shape found clearly
    /// inside on this step and the last, under the same record, is where it was: its pair with the sphere is kept as
    /// it is and not visited (see <see cref="HeldNow"/>). Every other shape that may overlap is visited as before. A
    /// record holds only while the run's list, the sphere's hearing and its look from step to step go unbroken.
    /// A run whose every shape was settled, apart or inside, by some margin is left as it is, not even settled again,
    /// until the sphere and the run together have moved that far (see <see cref="LayerShapes.RunTravel"/>).
    /// </summary>
    private void VisitRun(LayerShapes layer, int run, in JBoundingBox box)
    {
        int start = layer.RunStart[run], count = layer.RunCount[run], solids = layer.RunSolids[run];
        if (count > 64)
        {
            // Too many shapes for one record's masks (a large static object): visited as they are, nothing held.
            for (int from = start, end = start + count; from < end; from += 64)
            {
                ulong look = Classify(layer, from, Math.Min(from + 64, end), box, out ulong sure, out _);
                for (; look != 0; look &= look - 1)
                {
                    int k = BitOperations.TrailingZeroCount(look);
                    Consider(layer, from + k, (sure & (1UL << k)) != 0);
                }
            }
            return;
        }
        ref int index = ref holdIndex[queryShape.Row * holdSlots + layer.RunSlot[run]];
        if (index == 0) index = NewHold();
        ref var held = ref holdPool[index - 1];
        bool unbroken = held.Step == stepIndex - 1 && held.Epoch == layer.RunEpoch[run] && held.Listen == queryShape.ListenMask && held.Layer == queryShape.Layer;
        double travel = queryShape.Travel + layer.RunTravel[run];
        // Nothing of the run can have changed sides: its pairs stay as they are (see HeldNow).
        if (unbroken && travel < held.Until)
        {
            held.Step = stepIndex;
            return;
        }
        ulong candidates = 0, inside = 0;
        float margin = float.PositiveInfinity;
        bool triggerHears = (queryShape.ListenMask & (1 << layer.Layer)) != 0;
        var solidBox = layer.SolidBox[run];
        float r = queryRadius, slack = Slack(r), within = MathF.Max(r - slack, 0f);
        float near = NearSquared(solidBox, queryCentre), far = FarSquared(solidBox, queryCentre);
        ulong solidBits = solids == 64 ? ulong.MaxValue : (1UL << solids) - 1;
        // The solid shapes are settled together when their box is clearly apart or clearly inside; otherwise they are
        // looked at one by one with the triggers, the whole run at once.
        int rest = solids;
        if (solids > 0 && (near > Square(r + slack) || solidBox.Max.X < box.Min.X || solidBox.Min.X > box.Max.X
            || solidBox.Max.Y < box.Min.Y || solidBox.Min.Y > box.Max.Y || solidBox.Max.Z < box.Min.Z || solidBox.Min.Z > box.Max.Z))
            margin = MathF.Sqrt(near) - (r + slack);
        // Every solid shape in the sphere, and all of them heard: nothing of them to look at one by one.
        else if (solids > 0 && triggerHears && far < Square(within))
        {
            candidates = inside = solidBits;
            margin = within - MathF.Sqrt(far);
        }
        else rest = 0;
        if (rest < count)
        {
            candidates |= Classify(layer, start + rest, start + count, box, out ulong restInside, out float restMargin) << rest;
            inside |= restInside << rest;
            margin = MathF.Min(margin, restMargin);
        }
        if (!unbroken)
        {
            held.Epoch = layer.RunEpoch[run];
            held.Listen = queryShape.ListenMask;
            held.Layer = queryShape.Layer;
            held.Gen = ++holdGen;
            held.Inside = 0;
        }
        // Settled by less than the margin and what rounding could hide (or not settled): looked at again next step.
        held.Until = margin > HoldRounding ? travel + (margin - HoldRounding) : -1.0;
        // Nothing here may overlap: the run's pairs, if any, end in the sweep.
        if (candidates == 0)
        {
            held.Inside = 0;
            held.Step = stepIndex;
            return;
        }
        held.Step = stepIndex;
        ulong visit = candidates & ~(inside & held.Inside);
        held.Inside = inside;
        for (; visit != 0; visit &= visit - 1)
        {
            int k = BitOperations.TrailingZeroCount(visit);
            bool sure = (inside & (1UL << k)) != 0;
            holdingIndex = sure ? index - 1 : -1;
            holdingGen = held.Gen;
            holdingBit = (byte)k;
            Consider(layer, start + k, sure);
        }
        holdingIndex = -1;
    }

    /// <summary>
    /// The shapes <paramref name="from"/> to <paramref name="to"/> (at most 64) of a layer against the querying sphere,
    /// as bits from <paramref name="from"/>: those to look at (their boxes meet, they are not clearly apart, and the
    /// pair is this sphere's to find), and of those, in <paramref name="inside"/>, the ones clearly inside. A sphere is
    /// apart from a box further than its radius from its centre and holds a box whose furthest corner is nearer than its
    /// radius, and a shape lies in its box, so either answer is what the exact test would say; another sphere is
    /// compared by its centre (its box's middle) and radius. What is undecided (within a millimetre or so of the
    /// boundary, or partly in) goes to the exact test. The pairs left out are those <see cref="Consider"/> leaves out
    /// before looking: on a layer the sphere does not hear, shapes that do not hear it; a trigger that finds the pair
    /// from its own side. Disjoint boxes are apart on some axis, touching is not apart, and a NaN is never apart.
    /// </summary>
    private ulong Classify(LayerShapes layer, int from, int to, in JBoundingBox box, out ulong inside, out float settledBy)
    {
        var ts = queryShape;
        bool triggerHears = (ts.ListenMask & (1 << layer.Layer)) != 0;
        var loX = Vector256.Create(box.Min.X);
        var loY = Vector256.Create(box.Min.Y);
        var loZ = Vector256.Create(box.Min.Z);
        var hiX = Vector256.Create(box.Max.X);
        var hiY = Vector256.Create(box.Max.Y);
        var hiZ = Vector256.Create(box.Max.Z);
        var cX = Vector256.Create(queryCentre.X);
        var cY = Vector256.Create(queryCentre.Y);
        var cZ = Vector256.Create(queryCentre.Z);
        float r = queryRadius, slack = Slack(r);
        // Apart beyond the radius and a margin, inside within the radius less it: the margin is far above rounding.
        var outside = Vector256.Create(Square(r + slack));
        var within = Vector256.Create(Square(MathF.Max(r - slack, 0f)));
        var outsideBy = Vector256.Create(r + slack);
        var withinBy = Vector256.Create(MathF.Max(r - slack, 0f));
        var least = Vector256.Create(float.PositiveInfinity);
        var reach = Vector256.Create(r);
        var half = Vector256.Create(0.5f);
        var heard = Vector256.Create(1 << ts.Layer);
        var id = Vector256.Create(ts.Id);
        var hearsOther = triggerHears ? Vector256<int>.AllBitsSet : Vector256<int>.Zero;
        ref float minX = ref MemoryMarshal.GetArrayDataReference(layer.MinX);
        ref float minY = ref MemoryMarshal.GetArrayDataReference(layer.MinY);
        ref float minZ = ref MemoryMarshal.GetArrayDataReference(layer.MinZ);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(layer.MaxX);
        ref float maxY = ref MemoryMarshal.GetArrayDataReference(layer.MaxY);
        ref float maxZ = ref MemoryMarshal.GetArrayDataReference(layer.MaxZ);
        ref float radii = ref MemoryMarshal.GetArrayDataReference(layer.Radius);
        ref int listens = ref MemoryMarshal.GetArrayDataReference(layer.Listen);
        ref int flags = ref MemoryMarshal.GetArrayDataReference(layer.Flags);
        ref int ids = ref MemoryMarshal.GetArrayDataReference(layer.Id);
        ulong look = 0, sure = 0;
        // The arrays have room for eight past the count, and the lanes past the range are masked off.
        for (int i = from; i < to; i += 8)
        {
            var at = (nuint)i;
            var x0 = Vector256.LoadUnsafe(ref minX, at);
            var y0 = Vector256.LoadUnsafe(ref minY, at);
            var z0 = Vector256.LoadUnsafe(ref minZ, at);
            var x1 = Vector256.LoadUnsafe(ref maxX, at);
            var y1 = Vector256.LoadUnsafe(ref maxY, at);
            var z1 = Vector256.LoadUnsafe(ref maxZ, at);
            var apart = Vector256.LessThan(x1, loX) | Vector256.GreaterThan(x0, hiX) | Vector256.LessThan(y1, loY) | Vector256.GreaterThan(y0, hiY)
                | Vector256.LessThan(z1, loZ) | Vector256.GreaterThan(z0, hiZ);
            var otherHears = ~Vector256.Equals(Vector256.LoadUnsafe(ref listens, at) & heard, Vector256<int>.Zero);
            var kind = Vector256.LoadUnsafe(ref flags, at);
            // A trigger that hears this one and looks for its own pairs finds the pair when it is the older one, or
            // when this one does not hear it.
            var theirs = Vector256.Equals(kind, Vector256.Create(TriggerFlag | QueriesFlag)) & otherHears
                & (Vector256.LessThan(Vector256.LoadUnsafe(ref ids, at), id) | ~hearsOther);
            var leftOut = theirs | ~(hearsOther | otherHears);
            uint lanes = to - i >= 8 ? 0xFFu : (1u << (to - i)) - 1u;
            uint meets = ~(apart.ExtractMostSignificantBits() | leftOut.ExtractMostSignificantBits()) & lanes;
            // From the centre to the box's nearest point and to its furthest corner.
            var dx0 = x0 - cX;
            var dy0 = y0 - cY;
            var dz0 = z0 - cZ;
            var dx1 = cX - x1;
            var dy1 = cY - y1;
            var dz1 = cZ - z1;
            var nx = Vector256.Max(Vector256.Max(dx0, dx1), Vector256<float>.Zero);
            var ny = Vector256.Max(Vector256.Max(dy0, dy1), Vector256<float>.Zero);
            var nz = Vector256.Max(Vector256.Max(dz0, dz1), Vector256<float>.Zero);
            var fx = Vector256.Max(-dx0, -dx1);
            var fy = Vector256.Max(-dy0, -dy1);
            var fz = Vector256.Max(-dz0, -dz1);
            var boxOut = Vector256.GreaterThan(nx * nx + ny * ny + nz * nz, outside);
            var boxIn = Vector256.LessThan(fx * fx + fy * fy + fz * fz, within);
            // A sphere against a sphere: the distance of their centres against the two radii.
            var rs = Vector256.LoadUnsafe(ref radii, at);
            var isSphere = Vector256.GreaterThanOrEqual(rs, Vector256<float>.Zero);
            var mx = (x0 + x1) * half - cX;
            var my = (y0 + y1) * half - cY;
            var mz = (z0 + z1) * half - cZ;
            var d2 = mx * mx + my * my + mz * mz;
            var sum = reach + rs;
            var margin = (Vector256<float>.One + sum) * Vector256.Create(TriggerOverlap.Rounding);
            var far = sum + margin;
            var near = Vector256.Max(sum - margin, Vector256<float>.Zero);
            uint settledOut = Vector256.ConditionalSelect(isSphere, Vector256.GreaterThan(d2, far * far), boxOut).ExtractMostSignificantBits();
            uint settledIn = Vector256.ConditionalSelect(isSphere, Vector256.LessThan(d2, near * near), boxIn).ExtractMostSignificantBits();
            // How far each shape is from being settled otherwise (negative when it is not settled), for the shapes
            // whose answer counts: a NaN counts as not settled.
            var d = Vector256.Sqrt(d2);
            var by = Vector256.ConditionalSelect(isSphere, Vector256.Max(d - far, near - d),
                Vector256.Max(Vector256.Sqrt(nx * nx + ny * ny + nz * nz) - outsideBy, withinBy - Vector256.Sqrt(fx * fx + fy * fy + fz * fz)));
            by = Vector256.ConditionalSelect(Vector256.Equals(by, by), by, Vector256.Create(float.NegativeInfinity));
            var counts = Vector256.Create((int)(~leftOut.ExtractMostSignificantBits() & lanes)) & laneBits;
            least = Vector256.Min(least, Vector256.ConditionalSelect(~Vector256.Equals(counts, Vector256<int>.Zero).AsSingle(), by, Vector256.Create(float.PositiveInfinity)));
            meets &= ~settledOut;
            look |= (ulong)meets << (i - from);
            sure |= (ulong)(meets & settledIn) << (i - from);
        }
        inside = sure;
        settledBy = float.PositiveInfinity;
        for (int k = 0; k < 8; k++) settledBy = MathF.Min(settledBy, least.GetElement(k));
        return look;
    }

    /// <summary>Each lane's own bit, to spread a mask of lanes over the lanes.</summary>
    private static readonly Vector256<int> laneBits = Vector256.Create(1, 2, 4, 8, 16, 32, 64, 128);

    /// <summary>
    /// What a margin of settling is taken to lack for rounding: the distances behind it are a few metres worked out
    /// in single precision (errors of a few micrometres), and the settling's own slack (<see cref="Slack"/>) is larger still.
    /// </summary>
    private const float HoldRounding = 1e-4f;

    private const int TriggerFlag = 1, QueriesFlag = 2;

    /// <summary>Squared distance from <paramref name="p"/> to the nearest point of <paramref name="b"/>, and to its furthest corner.</summary>
    private static float NearSquared(in JBoundingBox b, in JVector p)
    {
        float x = MathF.Max(MathF.Max(b.Min.X - p.X, p.X - b.Max.X), 0f);
        float y = MathF.Max(MathF.Max(b.Min.Y - p.Y, p.Y - b.Max.Y), 0f);
        float z = MathF.Max(MathF.Max(b.Min.Z - p.Z, p.Z - b.Max.Z), 0f);
        return x * x + y * y + z * z;
    }

    private static float FarSquared(in JBoundingBox b, in JVector p)
    {
        float x = MathF.Max(b.Max.X - p.X, p.X - b.Min.X);
        float y = MathF.Max(b.Max.Y - p.Y, p.Y - b.Min.Y);
        float z = MathF.Max(b.Max.Z - p.Z, p.Z - b.Min.Z);
        return x * x + y * y + z * z;
    }

    /// <summary>Whether a pair not found this step is kept by its record: its shape was clearly inside on this step and on the one that found it, unbroken (see <see cref="VisitRun"/>).</summary>
    private bool HeldNow(in PairEntry pair)
    {
        int h = pair.HeldBy;
        if (h < 0 || h >= holdsUsed) return false;
        ref var held = ref holdPool[h];
        return held.Step == stepIndex && held.Gen == pair.HoldGen && (held.Inside & (1UL << pair.HeldBit)) != 0;
    }

    /// <summary>
    /// What the pass holds of a sphere trigger and a run: the last step it looked at the run, the run's number then,
    /// the sphere's hearing then, which unbroken stretch of looks it is (a pair keeps the number it was found under),
    /// and which of the run's shapes were clearly inside at the last look.
    /// </summary>
    private struct HeldGroup
    {
        public int Step, Epoch, Listen, Layer, Gen;
        public ulong Inside;
        /// <summary>While the sphere's and the run's travels together stay below this, every shape of the run is settled as it was at the last look.</summary>
        public double Until;
    }

    /// <summary>Each querying trigger's (row's) record for each run (slot), plus one; 0 for none yet. The records themselves are in <see cref="holdPool"/>.</summary>
    private int[] holdIndex = TakeSpare(ref spareHoldIndex) ?? [];
    private HeldGroup[] holdPool = TakeSpare(ref spareHoldPool) ?? new HeldGroup[1024];
    private int holdRows, holdSlots, holdSlotsUsed, holdsUsed, holdGen;
    /// <summary>The record under which <see cref="Consider"/> finds the shape it is visiting clearly inside, its stretch and the shape's bit; -1 while none.</summary>
    private int holdingIndex = -1, holdingGen;
    private byte holdingBit;

    /// <summary>A record that holds nothing yet, plus one.</summary>
    private int NewHold()
    {
        if (holdsUsed == holdPool.Length) Array.Resize(ref holdPool, holdPool.Length * 2);
        holdPool[holdsUsed] = new HeldGroup { Step = -1 };
        return ++holdsUsed;
    }

    private void GrowHolds()
    {
        int rows = Math.Max(cellRows, holdRows), slots = Math.Max(holdSlotsUsed, holdSlots);
        if (slots > holdSlots) slots = Math.Max(slots, Math.Max(64, holdSlots * 3 / 2));
        int size = rows * slots;
        // Nothing held carries over: every record is made again, and the pairs' old records match no new one's stretch.
        var next = holdIndex.Length >= size ? holdIndex : new int[size];
        Array.Clear(next);
        holdIndex = next;
        holdRows = rows;
        holdSlots = slots;
        holdsUsed = 0;
    }

    /// <summary>How far inside or outside a sphere of radius <paramref name="r"/> a box must be to be settled by <see cref="Classify"/>.</summary>
    private static float Slack(float r) => TriggerOverlap.Rounding * (1f + r);

    private static float Square(float x) => x * x;

    /// <summary>
    /// The shape at <paramref name="i"/> of <paramref name="layer"/>, whose box meets the querying trigger's: the cheap
    /// rejections first, then the exact test, unless the scan has found it <paramref name="inside"/> already.
    /// </summary>
    private void Consider(LayerShapes layer, int i, bool inside = false)
    {
        var ts = queryShape;
        // The scan has passed over the trigger's own fighter (one fighter's parts never meet each other, its sensors
        // included) and the pairs that no behaviour on either side wants to hear.
        bool triggerHears = (ts.ListenMask & (1 << layer.Layer)) != 0, otherHears = (layer.Listen[i] & (1 << ts.Layer)) != 0;
        int otherId = layer.Id[i];
        bool otherIsTrigger = layer.Trigger[i];
        // A pair of triggers that both look for each other is tested once, from the older one; a trigger that hears
        // this one but is not heard by it finds the pair from its own side (either way the found mark keeps it to once).
        if (otherIsTrigger && otherHears && (otherId < ts.Id || !triggerHears))
        {
            var o = layer.Shapes[i];
            if (o.Queries && o.Owner.shape == o) return;
        }
        // Colliders of one body, or of one static object, never trigger each other.
        if (layer.Body[i] == ts.Body) return;
        int cellIndex = otherIsTrigger && otherId < ts.Id ? layer.Shapes[i].Row * cellColumns + ts.Column : ts.Row * cellColumns + layer.Column[i];
        ref var cell = ref cells[cellIndex];
        int entry = cell.Entry - 1;
        bool known = entry >= 0;
        if (known && pairs[entry].Found == stepIndex) return;
        bool overlap;
        if (inside) overlap = true;
        // Two shapes that have not moved since the last step overlap as they did then.
        else if (QueryStill() && Still(layer.Shapes[i].Owner, layer.Shapes[i].RigidBody!)) overlap = known;
        // Only a pair of round shapes ever has an answer kept, while the two have not moved far enough to change it.
        else if (cell.HoldsUntil > 0.0 && QueryTravel() + TravelAt(layer, i) < cell.HoldsUntil) overlap = cell.Overlap;
        // A box trigger settles a shape whose box is clearly out of it or clearly in it without Jitter2's general test.
        else if (ts.OriginalShape is BoxShape && BoxSettles(layer, i, out bool boxAnswer)) overlap = boxAnswer;
        else
        {
            var other = layer.Shapes[i];
            overlap = TriggerOverlap.Test(ts, queryBody, other, other.RigidBody!, stepIndex, out float margin);
            cell.Overlap = overlap;
            cell.HoldsUntil = margin > 0f ? QueryTravel() + TravelAt(layer, i) + margin : 0.0;
        }
        if (!overlap) return;
        bool triggerLow = ts.Id < otherId;
        byte told = (byte)((triggerHears ? (triggerLow ? LowSide : HighSide) : 0) | (otherHears ? (triggerLow ? HighSide : LowSide) : 0));
        // A side that starts hearing a pair already inside hears it enter; one that stops is let go without an exit.
        byte fresh = (byte)(told & ~(known ? pairs[entry].Told : 0));
        ulong key = PairKey(ts.Id, otherId);
        if (fresh != 0) entered.Add(new TriggerEvent(key, fresh));
        if (!known) entry = AddPair(cellIndex, key, told);
        else
        {
            pairs[entry].Told = told;
            pairs[entry].Found = stepIndex;
        }
        pairs[entry].HeldBy = holdingIndex;
        pairs[entry].HoldGen = holdingGen;
        pairs[entry].HeldBit = holdingBit;
    }

    /// <summary>The querying box trigger's centre, axes (its frame's columns) and half size in world space, for this step; worked out when first needed.</summary>
    private JVector boxCentre, boxAxisX, boxAxisY, boxAxisZ, boxHalf;
    private int boxFrameStep = -1;
    private ColliderShape? boxFrameOf;

    /// <summary>
    /// Whether the box of the candidate at <paramref name="i"/> is clearly outside the querying box trigger (apart
    /// along one of its axes by more than a margin) or clearly inside it (within it along all three by more than the
    /// margin), and which. The candidate lies in its box, and the world axes were compared by the scan already, so
    /// either answer is what the exact test would give; near the faces it says nothing.
    /// </summary>
    private bool BoxSettles(LayerShapes layer, int i, out bool inside)
    {
        if (boxFrameStep != stepIndex || !ReferenceEquals(boxFrameOf, queryShape))
        {
            boxFrameStep = stepIndex;
            boxFrameOf = queryShape;
            TriggerOverlap.BoxFrame(queryShape, queryBody, out boxCentre, out boxAxisX, out boxAxisY, out boxAxisZ, out boxHalf);
        }
        var centre = new JVector(layer.MinX[i] + layer.MaxX[i], layer.MinY[i] + layer.MaxY[i], layer.MinZ[i] + layer.MaxZ[i]) * 0.5f;
        var extent = new JVector(layer.MaxX[i] - layer.MinX[i], layer.MaxY[i] - layer.MinY[i], layer.MaxZ[i] - layer.MinZ[i]) * 0.5f;
        var d = centre - boxCentre;
        float slack = TriggerOverlap.Rounding * (1f + MathF.Max(boxHalf.X, MathF.Max(boxHalf.Y, boxHalf.Z)) + MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)));
        bool apart = false, within = true;
        Along(d, extent, boxAxisX, boxHalf.X, slack, ref apart, ref within);
        Along(d, extent, boxAxisY, boxHalf.Y, slack, ref apart, ref within);
        Along(d, extent, boxAxisZ, boxHalf.Z, slack, ref apart, ref within);
        inside = !apart && within;
        return apart || within;
    }

    /// <summary>Along one axis of the querying box: whether the candidate's box is clearly apart from it, and whether clearly within it.</summary>
    private static void Along(in JVector d, in JVector extent, in JVector axis, float half, float slack, ref bool apart, ref bool within)
    {
        float dist = MathF.Abs(JVector.Dot(d, axis));
        float reach = MathF.Abs(axis.X) * extent.X + MathF.Abs(axis.Y) * extent.Y + MathF.Abs(axis.Z) * extent.Z;
        if (dist > half + reach + slack) apart = true;
        if (!(dist + reach < half - slack)) within = false;
    }

    /// <summary>Whether the querying trigger is still, looked at when a candidate first asks (most are settled without asking).</summary>
    private bool QueryStill()
    {
        if (queryStill < 0) queryStill = Still(queryShape.Owner, queryBody) ? 1 : 0;
        return queryStill != 0;
    }

    /// <summary>The querying trigger's travel as of this step, worked out when first needed.</summary>
    private double QueryTravel() => queryTravel >= 0.0 ? queryTravel : queryTravel = Travel(queryShape, queryBody);

    private double TravelAt(LayerShapes layer, int i)
    {
        double travel = layer.Travel[i];
        if (travel < 0.0)
        {
            var s = layer.Shapes[i];
            travel = layer.Travel[i] = Travel(s, s.RigidBody!);
        }
        return travel;
    }

    private double Travel(ColliderShape s, RigidBody body) => s.CoreStep == stepIndex ? s.Travel : TriggerOverlap.Travel(s, body, stepIndex);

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
    /// those), the last step that found it (or the group record that keeps it), and its cell (-1 while one of its colliders is out of the world for a
    /// rebuild: the pair is kept, to be found again without a new enter).
    /// </summary>
    private struct PairEntry
    {
        public ulong Key;
        public int Cell;
        public int Found;
        /// <summary>The group record that may keep the pair while it is not visited (-1: none), and the record's start it was found under.</summary>
        public int HeldBy, HoldGen;
        public byte Told, HeldBit;
    }

    private PairEntry[] pairs = TakeSpare(ref sparePairs) ?? new PairEntry[256];
    private int pairCount;

    private int AddPair(int cell, ulong key, byte told)
    {
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount] = new PairEntry { Key = key, Cell = cell, Found = stepIndex, Told = told, HeldBy = -1 };
        cells[cell].Entry = ++pairCount;
        return pairCount - 1;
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
    private readonly Stack<int> freeRows = new(ColliderCapacity), freeColumns = new(ColliderCapacity);

    /// <summary>
    /// A world's tables go to the next world when it is done with them: every match is a new world, the cells of one
    /// with many fighters are a megabyte or more, and tables grown in one match need not grow again in the next.
    /// </summary>
    private static PairCell[]? spareCells;
    private static PairEntry[]? sparePairs;
    private static LayerShapes[]? spareLayers;
    private static HeldGroup[]? spareHoldPool;
    private static int[]? spareHoldIndex;
    private static ListScratch? spareScratch;

    private static T? TakeSpare<T>(ref T? spare) where T : class => Interlocked.Exchange(ref spare, null);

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

    /// <summary>A shape joining the world is listed for the pass and takes a column (and a row, for a trigger), cleared of what the last one there knew.</summary>
    private void TakeCells(ColliderShape s)
    {
        s.WorldIndex = worldShapes.Count;
        worldShapes.Add(s);
        shapesJoined = true;
        queryingStale = true;
        // Cells past the columns and rows ever taken in this world are still clear (a new table or a grown one comes
        // cleared): only a column or row another shape held has to be cleared, and the column's clear is a read of
        // every row, far apart.
        bool usedColumn = freeColumns.Count > 0, usedRow = s.IsTrigger && freeRows.Count > 0;
        s.Column = usedColumn ? freeColumns.Pop() : columnsUsed++;
        if (s.IsTrigger) s.Row = usedRow ? freeRows.Pop() : rowsUsed++;
        if (rowsUsed > cellRows || columnsUsed > cellColumns) GrowCells();
        if (usedColumn)
            for (int r = 0; r < rowsUsed; r++) cells[r * cellColumns + s.Column] = default;
        if (usedRow) Array.Clear(cells, s.Row * cellColumns, columnsUsed);
        // A new trigger in a row holds nothing of the one that had it.
        if (s.Row >= 0 && s.Row < holdRows)
            for (int k = s.Row * holdSlots, end = k + holdSlots; k < end; k++)
                if (holdIndex[k] > 0) holdPool[holdIndex[k] - 1].Step = -1;
    }

    private void ReleaseCells(ColliderShape s)
    {
        if (s.ListedLayer >= 0) dirtyLayers |= 1 << s.ListedLayer;
        s.ListedLayer = -1;
        queryingStale = true;
        if (s.WorldIndex >= 0)
        {
            var last = worldShapes[^1];
            worldShapes[s.WorldIndex] = last;
            last.WorldIndex = s.WorldIndex;
            worldShapes.RemoveAt(worldShapes.Count - 1);
            s.WorldIndex = -1;
        }
        if (s.Column >= 0) freeColumns.Push(s.Column);
        if (s.Row >= 0) freeRows.Push(s.Row);
        s.Column = s.Row = -1;
    }

    private void GrowCells()
    {
        int rows = Math.Max(rowsUsed, cellRows), columns = Math.Max(columnsUsed, cellColumns);
        // Room for a busy match from the start, so that its shots and torn parts do not grow the table in play.
        if (rows > cellRows) rows = Math.Max(rows, Math.Max(128, cellRows * 3 / 2));
        if (columns > cellColumns) columns = Math.Max(columns, Math.Max(ColliderCapacity, cellColumns * 3 / 2));
        int size = rows * columns;
        var next = TakeSpare(ref spareCells);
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
        if (cellRows > holdRows) GrowHolds();
    }

    /// <summary>The world's tables, done with, go to the next world.</summary>
    private void ReturnCells()
    {
        if (cells.Length > 0) Interlocked.Exchange(ref spareCells, cells);
        Interlocked.Exchange(ref sparePairs, pairs);
        // Nothing of this scene stays reachable from the tables the next world takes.
        foreach (var layer in shapesByLayer) layer.Forget();
        Interlocked.Exchange(ref spareLayers, shapesByLayer);
        if (holdIndex.Length > 0) Interlocked.Exchange(ref spareHoldIndex, holdIndex);
        Interlocked.Exchange(ref spareHoldPool, holdPool);
        holdIndex = [];
        holdRows = holdSlots = holdSlotsUsed = holdsUsed = 0;
        scratch.FreeSlots.Clear();
        Interlocked.Exchange(ref spareScratch, scratch);
        shapesJoined = false;
        dirtyLayers = 0;
        pairCount = 0;
        cells = [];
        cellRows = cellColumns = rowsUsed = columnsUsed = 0;
        worldShapes.Clear();
        querying.Clear();
        queryingStale = true;
    }
}
