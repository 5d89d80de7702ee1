using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

public sealed partial class PhysicsWorld
{
    private int rayMask;
    private bool rayHitsTriggers;
    private DynamicTree.RayCastFilterPre? rayFilter;

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/> within <paramref name="maxDistance"/>, among the
    /// layers in <paramref name="layerMask"/> (bit n for layer n); triggers only when asked.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        if (disposed || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        Sync();
        var dir = direction / len;
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        rayFilter ??= RayAccepts;
        float max = float.IsFinite(maxDistance) ? MathF.Max(maxDistance, 0f) : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), max, rayFilter, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToNumerics(), Distance = lambda, Collider = shape.Owner };
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (rayHitsTriggers || !s.IsTrigger) && (rayMask & (1 << s.Layer)) != 0;

    /// <summary>
    /// Whether <see cref="Raycast"/> would hit a solid collider (no trigger) along the ray within
    /// <paramref name="maxDistance"/>, on the layers in <paramref name="layerMask"/>: the same answer, found without
    /// walking Jitter2's tree of the whole world. Each fighter asks it every step about the ground under its hips, and the
    /// tree walk there went down through the fighter's own limbs and every sensor about it. The shapes of a layer asked
    /// about are kept in a list from then on; each is tried as the tree would try it (its leaf box in the tree, then the
    /// exact test), and the first hit within reach answers. A tree node's box holds its children's, so a ray that meets a
    /// leaf's box within reach meets every box above it too: the tree would have come down to that leaf.
    /// </summary>
    public bool RayHitsAny(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        if (disposed || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        Sync();
        var from = origin.ToJitter();
        var dir = (direction / len).ToJitter();
        float max = float.IsFinite(maxDistance) ? MathF.Max(maxDistance, 0f) : float.MaxValue;
        var tree = world.DynamicTree;
        var nodes = tree.Nodes;
        int root = tree.Root;
        // First the cheap case that answers most asks: the ray ends deep inside a static box (the fighter stands on the
        // floor). Jitter2's exact test advances along the ray to the shape and never past it, so it too finds a hit
        // before the end of reach.
        if (max > 2f * DeepMargin && max < float.MaxValue)
        {
            var deep = from + dir * (max - DeepMargin);
            for (int bits = layerMask; bits != 0; bits &= bits - 1)
            {
                var list = RayShapes(BitOperations.TrailingZeroCount(bits));
                for (int i = 0; i < list.Count; i++)
                {
                    var s = list[i];
                    if (s.RayBox is not { } box || s.IsTrigger || !TreeReaches(s, nodes, root, from, dir, max)) continue;
                    var body = s.RigidBody!;
                    var local = JVector.ConjugatedTransform(deep - body.Position, body.Orientation);
                    if (MathF.Abs(local.X) <= box.X - DeepMargin && MathF.Abs(local.Y) <= box.Y - DeepMargin && MathF.Abs(local.Z) <= box.Z - DeepMargin)
                        return true;
                }
            }
        }
        for (int bits = layerMask; bits != 0; bits &= bits - 1)
        {
            var list = RayShapes(BitOperations.TrailingZeroCount(bits));
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.IsTrigger || !TreeReaches(s, nodes, root, from, dir, max)) continue;
                if (s.RayCast(from, dir, out _, out float lambda) && lambda < max) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// How deep inside a static box the ray's end within reach must lie to count as a hit without the exact test: far
    /// beyond the exact test's rounding at arena distances (micrometres), and thin beside a fighter's stance.
    /// </summary>
    private const float DeepMargin = 0.01f;

    /// <summary>The shape is in the tree, and a ray down the tree would come to it within reach (see <see cref="RayHitsAny"/>).</summary>
    private static bool TreeReaches(ColliderShape s, ReadOnlySpan<DynamicTree.Node> nodes, int root, in JVector from, in JVector dir, float max)
    {
        int node = ((IDynamicTreeProxy)s).NodePtr;
        if ((uint)node >= (uint)nodes.Length || !ReferenceEquals(nodes[node].Proxy, s)) return false;
        // The tree tests a leaf's box as a child of its parent; a root leaf is tested exactly at once.
        return node == root || (nodes[node].ExpandedBox.RayIntersect(from, dir, out float enter) && !(enter > max));
    }

    // The shapes of each layer a ray has asked about, kept from then on (a shape joins and leaves them with the world);
    // null for a layer never asked about. The lists go from world to world.
    private List<ColliderShape>?[] rayLayers = Interlocked.Exchange(ref spareRayLayers, null) ?? new List<ColliderShape>?[32];
    private static List<ColliderShape>?[]? spareRayLayers;

    private List<ColliderShape> RayShapes(int layer)
    {
        var list = rayLayers[layer];
        if (list != null) return list;
        list = new List<ColliderShape>(ColliderCapacity);
        rayLayers[layer] = list;
        foreach (var s in worldShapes)
            if (s.Layer == layer) ListForRays(s);
        return list;
    }

    /// <summary>A shape joining the world goes into its layer's list, if a ray has asked about the layer.</summary>
    private void ListForRays(ColliderShape s)
    {
        if (disposed) return;
        var list = rayLayers[s.Layer];
        if (list == null) return;
        s.RayLayer = s.Layer;
        s.RayIndex = list.Count;
        // A static collider's shape sits at its own body's centre, unturned: the box's half-size in the body's frame.
        s.RayBox = s.OriginalShape is BoxShape box && s.RigidBody?.MotionType == MotionType.Static
                   && s.Translation.Equals(JVector.Zero) && s.Transformation.Equals(JMatrix.Identity)
            ? box.Size * 0.5f : null;
        list.Add(s);
    }

    private void UnlistForRays(ColliderShape s)
    {
        if (s.RayIndex < 0) return;
        var list = rayLayers[s.RayLayer]!;
        var last = list[^1];
        list[s.RayIndex] = last;
        last.RayIndex = s.RayIndex;
        list.RemoveAt(list.Count - 1);
        s.RayIndex = -1;
    }

    /// <summary>The world is going: its lists, emptied, go to the next world.</summary>
    private void ReturnRayLists()
    {
        foreach (var list in rayLayers)
        {
            if (list == null) continue;
            foreach (var s in list) s.RayIndex = -1;
            list.Clear();
        }
        Interlocked.Exchange(ref spareRayLayers, rayLayers);
        rayLayers = [];
    }

    /// <summary>Every collider in the simulation as a shape in the world, for the debug view.</summary>
    public void CollectDebugShapes(List<PhysicsDebugShape> into)
    {
        if (disposed) return;
        foreach (var (_, c) in collidersById)
        {
            var s = c.shape;
            if (s?.RigidBody == null) continue;
            var b = s.RigidBody;
            var rot = JQuaternion.Multiply(b.Orientation, JQuaternion.CreateFromMatrix(s.Transformation)).ToNumerics();
            var pos = b.Position + JVector.Transform(s.Translation, b.Orientation);
            var d = c.DebugShape(c.Transform.LossyScale);
            d.Position = pos.ToNumerics();
            d.Rotation = Quaternion.Normalize(rot);
            d.IsTrigger = s.IsTrigger;
            d.IsStatic = b.MotionType == MotionType.Static;
            d.IsKinematic = b.MotionType == MotionType.Kinematic;
            d.IsSleeping = b.MotionType == MotionType.Dynamic && !b.IsActive;
            d.Layer = s.Layer;
            d.Collider = c;
            into.Add(d);
        }
    }

    /// <summary>Every built joint's anchor, goal frame and current frame, for the debug view.</summary>
    public void CollectDebugJoints(List<PhysicsDebugJoint> into)
    {
        if (disposed) return;
        foreach (var j in joints) j.CollectDebug(into);
    }
}
