using System.Numerics;
using Jitter2.Collision;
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
