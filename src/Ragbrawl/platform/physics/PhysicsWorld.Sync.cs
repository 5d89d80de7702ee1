using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>Brings waiting bodies, colliders and joints into the world: bodies first, then their shapes, then joints.</summary>
    internal void Sync()
    {
        if (disposed) return;
        if (pendingBodies.Count > 0)
        {
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var rb = pendingBodies[i];
                rb.queued = false;
                if (rb.IsActiveAndEnabled && !rb.IsDestroyed && rb.body == null) CreateBody(rb);
            }
            pendingBodies.Clear();
        }
        if (pendingColliders.Count > 0)
        {
            int keep = 0;
            for (int i = 0; i < pendingColliders.Count; i++)
            {
                var c = pendingColliders[i];
                if (!c.IsActiveAndEnabled || c.IsDestroyed || c.shape != null) { c.queued = false; continue; }
                var owner = c.GetComponentInParent<Rigidbody>();
                if (owner != null && owner.body == null)
                {
                    // Its body is not simulated (disabled): the collider waits for it.
                    pendingColliders[keep++] = c;
                    continue;
                }
                c.queued = false;
                Attach(c, owner);
            }
            pendingColliders.RemoveRange(keep, pendingColliders.Count - keep);
        }
        if (massDirty.Count > 0)
        {
            foreach (var rb in massDirty) if (rb.body != null) RecomputeMass(rb);
            massDirty.Clear();
        }
        if (pendingJoints.Count > 0) BuildPendingJoints();
        if (bodyOrderDirty) SortBodies();
        if (pendingPrewarm.Count > 0) PrewarmPending();
        if (!builtAhead) BuildSceneShapesAhead();
    }

    private void CreateBody(Rigidbody rb)
    {
        if (rb.id == 0) rb.id = ++nextId;
        var t = rb.Transform;
        var parked = rb.parkedBody;
        var b = parked is { IsValid: true } ? Unpark(parked) : NewBody();
        rb.parkedBody = null;
        b.Tag = rb;
        b.BeginCollide += onBeginCollide;
        rb.body = b;
        rb.centerOfMass = Vector3.Zero;
        rb.unitMass = 0f;
        rb.thickness = rb.reach = 0f;
        ApplyMass(rb);
        b.Position = t.Position.ToJitter();
        b.Orientation = Quaternion.Normalize(t.Rotation).ToJitter();
        rb.syncedVersion = t.Version;
        rb.snapStepPose = true;
        rb.depth = Depth(t);
        rb.depthHierarchy = scene.hierarchyVersion;
        if (!rb.IsKinematic)
        {
            b.Velocity = rb.StoredVelocity.ToJitter();
            b.AngularVelocity = rb.StoredAngularVelocity.ToJitter();
        }
        rb.settingsDirty = true;
        ApplySettings(rb, GameTime.FixedStep);
        bodies.Add(rb);
        bodiesVersion++;
        bodyOrderDirty = true;

        // Colliders below that already sit on another body or stand static now belong to this one.
        var list = colliderScratch;
        rb.GameObject.CollectInChildren(list, includeInactive: false);
        foreach (var c in list)
        {
            if (c.shape == null || c.owner == rb) continue;
            if (c.GetComponentInParent<Rigidbody>() != rb) continue;
            Detach(c, forgetPairs: false);
            Queue(c);
        }
        list.Clear();
    }

    // Reused by every body made: the game makes bodies all match long (shots, torn-off parts).
    private readonly List<Collider> colliderScratch = new(ColliderCapacity);

    private static bool SameGeometry(in PhysicsDebugShape a, in PhysicsDebugShape b) =>
        a.Kind == b.Kind && a.Size == b.Size && a.Radius == b.Radius && a.Height == b.Height && ReferenceEquals(a.Vertices, b.Vertices);

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        var ct = c.Transform;
        var scale = ct.LossyScale;
        var built = c.DebugShape(scale);
        var spare = c.spareShape != null && c.spareShape.Scale == scale && SameGeometry(c.spareShape.Built, built) ? c.spareShape : null;
        c.spareShape = null;
        var inner = spare?.OriginalShape;
        if (inner == null)
        {
            inner = ShapeCache.Get(c, scale, built);
            // A shape with no volume cannot be simulated; it stays out until it is rebuilt.
            if (inner == null) return;
            ShapesBuilt++;
        }
        if (c.id == 0) c.id = ++nextId;
        var centreWorld = ct.TransformPoint(c.Center);
        var rotWorld = Quaternion.Normalize(ct.Rotation * c.ShapeRotation);
        ColliderShape shape;
        if (owner != null && owner.body != null)
        {
            PoseOnBody(c, owner.Transform, out var offset, out var localRot);
            NotePlaceOnBody(c, owner.Transform);
            shape = spare ?? new ColliderShape(c, inner, (offset - owner.centerOfMass).ToJitter(), localRot.ToJitterMatrix());
            if (spare != null)
            {
                shape.Translation = (offset - owner.centerOfMass).ToJitter();
                shape.Transformation = localRot.ToJitterMatrix();
            }
            shape.OffsetFromOrigin = offset.ToJitter();
            shape.LocalRotation = localRot.ToJitter();
            c.owner = owner;
            c.shape = shape;
            shape.Layer = -1;
            Refresh(shape);
            owner.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.colliders.Add(c);
            if (ct != owner.Transform) owner.childColliders++;
            if (!c.IsTrigger && !massDirty.Contains(owner)) massDirty.Add(owner);
            ApplyMaterial(owner);
        }
        else
        {
            var sb = c.spareStaticBody;
            c.spareStaticBody = null;
            if (sb == null || !sb.IsValid)
            {
                sb = world.CreateRigidBody();
                sb.MotionType = MotionType.Static;
                sb.BeginCollide += onBeginCollide;
            }
            shape = spare ?? new ColliderShape(c, inner, JVector.Zero, JMatrix.Identity);
            if (spare != null)
            {
                shape.Translation = JVector.Zero;
                shape.Transformation = JMatrix.Identity;
            }
            c.shape = shape;
            c.staticBody = sb;
            shape.Layer = -1;
            Refresh(shape);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.Position = centreWorld.ToJitter();
            sb.Orientation = rotWorld.ToJitter();
            SetMaterial(sb, c);
            staticColliders.Add(c);
        }
        shape.Scale = scale;
        shape.Built = built;
        c.syncedVersion = ct.Version;
        c.movedStep = stepIndex + 1;
        collidersById[c.id] = c;
        if (c.IsTrigger) triggers.Add(c);
        shape.Id = c.id;
        shape.Body = (object?)c.owner ?? c.GameObject;
        TakeCells(shape);
        ListForRays(shape);
        if (c.keptPairs) RestorePairs(c);
    }

    /// <summary>Takes a collider out of the simulation now; its overlaps are forgotten when asked (disable), kept for a rebuild.</summary>
    private void Detach(Collider c, bool forgetPairs)
    {
        var shape = c.shape;
        if (shape == null) return;
        CountHearing(shape, 0);
        if (forgetPairs) ForgetCollider(c);
        else KeepPairs(c);
        if (c.owner != null)
        {
            var owner = c.owner;
            if (owner.body != null && shape.RigidBody == owner.body)
            {
                owner.body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.spareShape = shape;
            }
            if (owner.colliders.Remove(c) && c.Transform != owner.Transform) owner.childColliders--;
            if (!shape.IsTrigger && owner.body != null && !massDirty.Contains(owner)) massDirty.Add(owner);
        }
        else if (c.staticBody != null)
        {
            // The empty static body stays in the world, inert, until the collider comes back or is destroyed.
            if (c.staticBody.IsValid && shape.RigidBody == c.staticBody)
            {
                c.staticBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.spareShape = shape;
                c.spareStaticBody = c.staticBody;
            }
            staticColliders.Remove(c);
        }
        if (shape.IsTrigger) triggers.Remove(c);
        collidersById.Remove(c.id);
        ReleaseCells(shape);
        UnlistForRays(shape);
        c.shape = null;
        c.owner = null;
        c.staticBody = null;
    }

    /// <summary>
    /// Centre of mass and inertia from the solid colliders (triggers weigh nothing), scaled to the body's mass.
    /// The Jitter2 body sits at the centre of mass, so its shapes are shifted and the body moved to keep the transform.
    /// </summary>
    private void RecomputeMass(Rigidbody rb)
    {
        var b = rb.body!;
        float total = 0f;
        var weighted = JVector.Zero;
        foreach (var c in rb.colliders)
        {
            var s = c.shape!;
            if (s.IsTrigger) continue;
            s.Translation = s.OffsetFromOrigin;
            s.CalculateMassInertia(out _, out var com, out float m);
            total += m;
            weighted += com * m;
        }
        var newCom = total > 0f ? (weighted * (1f / total)).ToNumerics() : Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        float thickness = float.MaxValue, reach = 0f;
        foreach (var c in rb.colliders)
        {
            var s = c.shape!;
            s.Translation = s.OffsetFromOrigin - newCom.ToJitter();
            if (s.IsTrigger) continue;
            s.CalculateMassInertia(out var I, out _, out _);
            inertia += I;
            s.OriginalShape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var own);
            var half = (own.Max - own.Min) * 0.5f;
            thickness = MathF.Min(thickness, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var placed);
            reach = MathF.Max(reach, JVector.Max(JVector.Abs(placed.Min), JVector.Abs(placed.Max)).Length());
        }
        rb.thickness = thickness == float.MaxValue ? 0f : thickness;
        rb.reach = reach;
        rb.unitInertia = inertia;
        rb.unitMass = total;
        bool moved = Vector3.DistanceSquared(newCom, rb.centerOfMass) > 1e-12f;
        rb.centerOfMass = newCom;
        ApplyMass(rb);
        if (moved)
        {
            // Jitter2 keeps joint anchors relative to the centre of mass. Rebuilding the joints here would take the
            // limb's pose of the moment (mid-swing, or pulled a little apart) as their rest pose and anchor: a weapon
            // picked up would bend the arm's poses for good. The anchors are put back on the same points instead;
            // the angular rows hold orientations only and need nothing.
            int start = anchorScratch.Count;
            foreach (var j in joints)
            {
                var s = j.socket;
                if (s == null) continue;
                if (j.builtBody == rb) anchorScratch.Add((s, false, s.Anchor2));
                if (j.builtConnected == rb) anchorScratch.Add((s, true, s.Anchor1));
            }
            var t = rb.Transform;
            var rot = Quaternion.Normalize(t.Rotation);
            b.Position = (t.Position + Vector3.Transform(newCom, rot)).ToJitter();
            for (int i = start; i < anchorScratch.Count; i++)
            {
                var (s, connectedSide, anchor) = anchorScratch[i];
                if (connectedSide) s.Anchor1 = anchor;
                else s.Anchor2 = anchor;
            }
            anchorScratch.RemoveRange(start, anchorScratch.Count - start);
        }
    }

    private readonly List<(BallSocket Socket, bool ConnectedSide, JVector Anchor)> anchorScratch = new(JointCapacity);

    private static void ApplyMaterial(Rigidbody rb)
    {
        if (rb.body == null) return;
        // Jitter2 keeps one friction and restitution per body: the first solid collider speaks for it.
        foreach (var c in rb.colliders)
        {
            if (c.IsTrigger) continue;
            SetMaterial(rb.body, c);
            return;
        }
    }

    private static void SetMaterial(RigidBody b, Collider c)
    {
        b.Friction = c.Friction;
        b.Restitution = c.Bounciness;
    }

    /// <summary>Layer, trigger flag and ragdoll group as the broad-phase filter reads them; true when the layer changed.</summary>
    private bool Refresh(ColliderShape s)
    {
        var c = s.Owner;
        int layer = c.GameObject.Layer;
        bool layerChanged = s.Layer != layer;
        int listenWas = s.ListenMask, groupWas = s.Group;
        s.Layer = layer;
        s.IsTrigger = c.IsTrigger;
        s.ListenMask = HearingMask(c);
        CountHearing(s, s.IsTrigger ? 0 : s.ListenMask);
        // Every collider is refreshed on a layer change too: the walk up the hierarchy is only worth it when an object in
        // play changed parent or components.
        if (c.groupVersion != scene.hierarchyVersion)
        {
            c.groupVersion = scene.hierarchyVersion;
            var root = GroupRoot(c.Transform);
            if (!ReferenceEquals(root, c.group))
            {
                c.group = root;
                if (!groupIds.TryGetValue(root, out c.groupId))
                {
                    c.groupId = groupIds.Count + 1;
                    groupIds[root] = c.groupId;
                }
            }
        }
        s.Group = c.groupId;
        if (s.ListedLayer >= 0 && (layerChanged || s.ListenMask != listenWas || s.Group != groupWas)) ListingChanged(s);
        return layerChanged;
    }

    // How many solid shapes in the world hear each layer: the layers with a count are solidListenMask.
    private readonly int[] solidHearing = new int[32];

    /// <summary>What a shape adds to <see cref="solidListenMask"/> becomes <paramref name="mask"/> (0: nothing, as it leaves the world).</summary>
    private void CountHearing(ColliderShape s, int mask)
    {
        int was = s.CountedHearing;
        if (was == mask) return;
        s.CountedHearing = mask;
        for (int m = was; m != 0; m &= m - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(m);
            if (--solidHearing[layer] == 0) solidListenMask &= ~(1 << layer);
        }
        for (int m = mask; m != 0; m &= m - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(m);
            if (solidHearing[layer]++ == 0) solidListenMask |= 1 << layer;
        }
    }

    /// <summary>
    /// The object whose colliders form one group: the nearest one marked <see cref="CollisionGroup"/>, else the
    /// topmost one with a rigid body (a loose body and what hangs under it), else the top of the hierarchy.
    /// </summary>
    private static Transform GroupRoot(Transform t)
    {
        Transform top = t;
        Transform? topBody = null;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<CollisionGroup>() != null) return p;
            if (p.GameObject.GetComponent<Rigidbody>() != null) topBody = p;
            top = p;
        }
        return topBody ?? top;
    }

    /// <summary>
    /// Jitter2 filters a pair only when it first comes near, so a collider whose layer changed is taken out and put
    /// back: its pairs are formed afresh under the new layer (overlaps stay known, so triggers see no false enter).
    /// </summary>
    private void Reattach(Collider c)
    {
        var owner = c.owner;
        Detach(c, forgetPairs: false);
        Attach(c, owner);
        owner?.WakeUp();
    }

    private void BuildPendingJoints()
    {
        int start = buildScratch.Count;
        for (int i = pendingJoints.Count - 1; i >= 0; i--)
        {
            var j = pendingJoints[i];
            if (!j.IsActiveAndEnabled || j.IsDestroyed) { pendingJoints.RemoveAt(i); continue; }
            var own = j.OwnBody;
            var connected = j.ConnectedBody;
            if (own == null || own.body == null || own == connected) continue;
            if (connected != null && (connected.body == null || !connected.IsActiveAndEnabled)) continue;
            pendingJoints.RemoveAt(i);
            buildScratch.Add(j);
        }
        // Creation order is solve order: every ball socket and limit before any drive.
        buildScratch.Reverse(start, buildScratch.Count - start);
        for (int i = start; i < buildScratch.Count; i++)
        {
            var j = buildScratch[i];
            var own = j.OwnBody!;
            j.builtBody = own;
            j.builtConnected = j.ConnectedBody;
            j.BuildStructure(world, own.body!, j.ConnectedBody?.body ?? world.NullBody);
        }
        for (int i = start; i < buildScratch.Count; i++)
        {
            var j = buildScratch[i];
            j.BuildDrive(world, j.builtBody!.body!, j.builtConnected?.body ?? world.NullBody);
            j.ApplySettings();
            j.settingsDirty = false;
            j.builtBody.WakeUp();
            j.builtConnected?.WakeUp();
        }
        buildScratch.RemoveRange(start, buildScratch.Count - start);
    }

    private readonly List<PhysicsJoint> buildScratch = new(JointCapacity);

    /// <summary>Joints on a body that leaves or changes its centre of mass come down and wait to be built again.</summary>
    private void TeardownJointsOf(Rigidbody rb)
    {
        foreach (var j in joints)
        {
            if (j.socket == null || (j.builtBody != rb && j.builtConnected != rb)) continue;
            j.Teardown(world);
            if (!pendingJoints.Contains(j)) pendingJoints.Add(j);
        }
    }

    private static readonly Comparison<Rigidbody> bodyOrder = static (a, b) =>
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.id.CompareTo(b.id);
    };
}
