using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Ragbrawl.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> relayered = new(ColliderCapacity);

    // What the colliders' layers, hearing and groups were last refreshed under. They change seldom (a hit fighter's
    // layer, a component added to an object in play), and a refresh of every collider cost as much as the rest of the
    // game's writes: on a step where nothing they come from changed, a refresh would give each the same values. A
    // collider joining is refreshed as it joins, and one leaving takes its hearing out of the count as it goes, so
    // neither asks for the others to be refreshed; nor do objects made or destroyed whole, which change nothing
    // above the colliders that stay.
    private int refreshedHierarchy = -1, refreshedLayers = -1;
    // Colliders told to hear other layers since the last step: on a step without a refresh of all, they are the ones
    // whose hearing may differ from what their last refresh gave.
    private readonly List<Collider> hearingChanged = new(ColliderCapacity);

    /// <summary>A collider in the world was told to hear other layers: its hearing is refreshed before the next step.</summary>
    internal void HearingChanged(Collider c) => hearingChanged.Add(c);

    /// <summary>What the game wrote since the last step goes into Jitter2: flags, forces, moved transforms, layers, joint settings.</summary>
    private void PushGameWrites(float dt)
    {
        // A component added or removed, a parent changed (a group), or a layer changed anywhere: every collider is
        // refreshed, in the order below.
        bool refresh = refreshedHierarchy != scene.hierarchyVersion || refreshedLayers != scene.layerVersion;
        if (refresh)
        {
            refreshedHierarchy = scene.hierarchyVersion;
            refreshedLayers = scene.layerVersion;
        }
        else
        {
            // Nothing else a refresh reads has changed, so no layer has either: the refresh moves nothing.
            for (int i = 0; i < hearingChanged.Count; i++)
                if (hearingChanged[i].shape is { } shape) Refresh(shape);
        }
        hearingChanged.Clear();
        var all = Slots();
        for (int i = 0; i < bodyCount; i++)
        {
            ref var slot = ref all[i];
            var rb = slot.Rb;
            var b = slot.Body;
            if (rb.settingsDirty) ApplySettings(rb, dt);
            var t = slot.T;
            uint version = t.Version;
            if (version != rb.syncedVersion)
            {
                // Only a change of the hierarchy changes how deep a body sits.
                if (rb.depthHierarchy != scene.hierarchyVersion)
                {
                    rb.depthHierarchy = scene.hierarchyVersion;
                    int depth = Depth(t);
                    if (depth != rb.depth) { rb.depth = depth; bodyOrderDirty = true; }
                }
                var position = t.Position;
                var rotation = Quaternion.Normalize(t.Rotation);
                if (IsTeleport(rb, position, rotation)) rb.snapStepPose = true;
                if (!rb.IsKinematic) Teleport(b, position + Vector3.Transform(rb.centerOfMass, rotation), rotation);
                rb.syncedVersion = version;
            }
            if (rb.IsKinematic) FollowTransform(rb, b, dt);
            SweepIfFast(rb, b, dt);
            // Most parts have one collider on their own object: between refreshes there is nothing to look at.
            if (!refresh && rb.childColliders == 0) continue;
            var list = rb.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (refresh && Refresh(c.shape!)) { relayered.Add(c); continue; }
                var ct = c.Transform;
                if (ct != t && MayHaveMovedOnBody(c, ct, t)) MoveOnBody(c, rb);
            }
        }
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.Transform;
            if (refresh && Refresh(c.shape!)) { relayered.Add(c); continue; }
            if (t.Version == c.syncedVersion) continue;
            c.syncedVersion = t.Version;
            MoveStatic(c, t);
        }
        if (relayered.Count > 0)
        {
            foreach (var c in relayered) Reattach(c);
            relayered.Clear();
        }
        if (bodyOrderDirty) SortBodies();
        for (int i = 0; i < dirtyJoints.Count; i++)
        {
            var j = dirtyJoints[i];
            j.queued = false;
            if (j.socket == null || !j.settingsDirty) continue;
            j.settingsDirty = false;
            j.ApplySettings();
            // Jitter2 does not wake bodies whose constraints change.
            j.builtBody?.WakeUp();
            j.builtConnected?.WakeUp();
        }
        dirtyJoints.Clear();
    }

    /// <summary>
    /// Jitter2 finds contacts once a step, at the step's start: a body that covers more than its own thickness in
    /// one step sinks deep into what it meets, far enough to be pushed out of the wrong side (a flung limb under
    /// the floor, whose joint then pulls it back through and blows the ragdoll up), or skips a 2 m slab altogether
    /// at the speed cap. Such a body is swept for this step (Jitter2's continuous collision). Contacts push out a
    /// shallower sinking well enough (the floor is a metre thick), and sweeping every body would nearly double
    /// the cost of a step, so a body that stays within <see cref="SweepDepth"/> is not swept.
    /// </summary>
    private static void SweepIfFast(Rigidbody rb, RigidBody b, float dt)
    {
        bool sweep = false;
        if (rb.thickness > 0f && b.MotionType == MotionType.Dynamic)
        {
            ref var data = ref b.Data;
            float depth = MathF.Max(rb.thickness, SweepDepth);
            // (a + b)² is at most 2(a² + b²): a body clearly too slow to need the sweep is told without square roots.
            float turn = data.AngularVelocity.LengthSquared() * rb.reach * rb.reach;
            if (2f * (data.Velocity.LengthSquared() + turn) * dt * dt > 0.999f * depth * depth)
            {
                float travel = (data.Velocity.Length() + data.AngularVelocity.Length() * rb.reach) * dt;
                sweep = travel > depth;
            }
        }
        if (b.EnableCcd != sweep) b.EnableCcd = sweep;
    }

    /// <summary>Metres a body may sink into something within one step before it is swept.</summary>
    internal const float SweepDepth = 0.25f;

    /// <summary>
    /// A static collider follows its transform. Each of Jitter2's pose setters refreshes the bounds and the tree, so
    /// the turn goes into the body's data and the position setter refreshes once for both; a sphere's turn changes
    /// nothing (a spinning spawn point stays where it is), and a pose that did not change is not written at all.
    /// A moving trigger (a navigation agent's sensor) touches nothing, so nothing needs waking and Jitter2 keeps no
    /// pairs of it: its pose goes into the data and its proxy is made active in the tree, which brings its bounds up to
    /// date at the end of the step, before the trigger pass, at a fraction of a setter's cost.
    /// </summary>
    private void MoveStatic(Collider c, Transform t)
    {
        var sb = c.staticBody!;
        var position = t.TransformPoint(c.Center).ToJitter();
        ref var data = ref sb.Data;
        bool turned = false;
        if (c is not SphereCollider)
        {
            var rotation = Quaternion.Normalize(t.Rotation * c.ShapeRotation).ToJitter();
            turned = data.Orientation != rotation;
            data.Orientation = rotation;
        }
        if (!turned && data.Position == position) return;
        c.movedStep = stepIndex;
        var shape = c.shape!;
        if (shape.IsTrigger)
        {
            data.Position = position;
            var tree = world.DynamicTree;
            if (!tree.IsActive(shape)) tree.ActivateProxy(shape);
            return;
        }
        sb.Position = position;
    }

    /// <summary>
    /// Moves a body where the game put it. Turning a fighter rewrites its hips' transform every step, and that
    /// carries every part below it: an awake body is written straight into its simulation data (the step refreshes
    /// its bounds anyway), which costs a fraction of Jitter2's setters; a sleeping one goes through them to wake.
    /// </summary>
    private static void Teleport(RigidBody b, Vector3 position, Quaternion rotation)
    {
        if (b.IsActive && b.MotionType == MotionType.Dynamic)
        {
            ref var data = ref b.Data;
            data.Position = position.ToJitter();
            data.Orientation = rotation.ToJitter();
            return;
        }
        b.Position = position.ToJitter();
        b.Orientation = rotation.ToJitter();
    }

    private static void ApplySettings(Rigidbody rb, float dt)
    {
        rb.settingsDirty = false;
        var b = rb.body!;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != wanted)
        {
            b.MotionType = wanted;
            rb.snapStepPose = true;
            if (wanted == MotionType.Kinematic)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                // The velocity it had before turning kinematic (or that the game set meanwhile) comes back.
                b.Velocity = rb.StoredVelocity.ToJitter();
                b.AngularVelocity = rb.StoredAngularVelocity.ToJitter();
            }
            b.SetActivationState(true);
        }
        if (b.AffectedByGravity != rb.UseGravity) b.AffectedByGravity = rb.UseGravity;
        var damping = (Damping(rb.Drag, dt), Damping(rb.AngularDrag, dt));
        if (b.Damping != damping) b.Damping = damping;
        var axes = AllowedMotion(rb.Constraints);
        if (b.AllowedMotion != axes) b.AllowedMotion = axes;

        var dv = rb.pendingVelocityChange;
        var dw = rb.pendingAngularVelocityChange;
        var impulse = rb.pendingAngularImpulse;
        rb.pendingVelocityChange = rb.pendingAngularVelocityChange = rb.pendingAngularImpulse = Vector3.Zero;
        // A kinematic body is moved by its transform only: forces on it are dropped.
        if (rb.IsKinematic || (dv == Vector3.Zero && dw == Vector3.Zero && impulse == Vector3.Zero)) return;
        b.Velocity += dv.ToJitter();
        var w = dw.ToJitter();
        if (impulse != Vector3.Zero) w += JVector.Transform(impulse.ToJitter(), b.Data.InverseInertiaWorld);
        b.AngularVelocity += w;
        b.SetActivationState(true);
    }

    /// <summary>Drag d per second as Jitter2's per-step factor: v ← v / (1 + d·dt).</summary>
    private static float Damping(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>
    /// A kinematic body gets the velocity that carries it onto its transform within the step, so it pushes what it
    /// meets, but never faster than <see cref="KinematicPushSpeed"/> at its surface: beyond that it jumps the rest of
    /// the way at the step's start. Its mass is infinite to the solver, so a chair swung in a fighter's hand at 40 m/s
    /// at its far edge threw whatever it touched at that speed and more, out of the arena and the catch basin.
    /// </summary>
    private static void FollowTransform(Rigidbody rb, RigidBody b, float dt)
    {
        var t = rb.Transform;
        var rot = Quaternion.Normalize(t.Rotation);
        var target = t.Position + Vector3.Transform(rb.centerOfMass, rot);
        var move = target - b.Position.ToNumerics();
        var turn = Quaternion.Normalize(rot * Quaternion.Inverse(b.Orientation.ToNumerics()));
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float s = axis.Length();
        float angle = 2f * MathF.Atan2(s, turn.W);
        if (move.LengthSquared() < 1e-12f && angle < 1e-6f)
        {
            if (b.Velocity != JVector.Zero) b.Velocity = JVector.Zero;
            if (b.AngularVelocity != JVector.Zero) b.AngularVelocity = JVector.Zero;
            return;
        }
        var v = move / dt;
        var w = s > 1e-9f ? axis * (angle / (s * dt)) : Vector3.Zero;
        float surface = v.Length() + w.Length() * rb.reach;
        if (surface > KinematicPushSpeed)
        {
            float k = KinematicPushSpeed / surface;
            v *= k;
            w *= k;
            // Where the slowed motion has to start to end on the transform: Jitter2 turns by ω·dt on the left.
            float wl = w.Length();
            var turnInStep = wl > 1e-9f ? Quaternion.CreateFromAxisAngle(w / wl, wl * dt) : Quaternion.Identity;
            b.Position = (target - v * dt).ToJitter();
            b.Orientation = Quaternion.Normalize(Quaternion.Inverse(turnInStep) * rot).ToJitter();
        }
        b.Velocity = v.ToJitter();
        b.AngularVelocity = w.ToJitter();
    }

    /// <summary>The fastest a kinematic body's surface pushes what it meets, in metres per second.</summary>
    public const float KinematicPushSpeed = 10f;

    /// <summary>
    /// Whether a collider on a child object of its body may sit elsewhere on the body than when its place was last
    /// worked out. The place is composed from the local poses between the two and the body's scale, so it can only
    /// have changed when one of those was written or the hierarchy changed: turning a fighter moves the sensors on
    /// its hips through the world every step, never on the hips, and their world poses need not be worked out for it.
    /// After a change of the hierarchy the place is worked out again; for a collider that is not below its body
    /// (-1) the world pose tells, as the body's write-back carries it or not.
    /// </summary>
    private bool MayHaveMovedOnBody(Collider c, Transform ct, Transform body)
    {
        if (c.placeHierarchy < 0) return ct.Version != c.syncedVersion;
        if (c.placeHierarchy != scene.hierarchyVersion) return true;
        uint stamp = 0;
        // The hierarchy is as it was when the place was noted, so the way up still reaches the body.
        for (var x = ct; x != body; x = x.Parent!) stamp += x.localVersion;
        return stamp != c.placeStamp || !SameBits(body.LossyScale, c.placeScale);
    }

    /// <summary>Notes what a collider's place on its body was worked out from, for <see cref="MayHaveMovedOnBody"/>.</summary>
    private void NotePlaceOnBody(Collider c, Transform body)
    {
        uint stamp = 0;
        for (var x = c.Transform; x != body; x = x.Parent)
        {
            if (x == null)
            {
                c.placeHierarchy = -1;
                return;
            }
            stamp += x.localVersion;
        }
        c.placeHierarchy = scene.hierarchyVersion;
        c.placeStamp = stamp;
        c.placeScale = body.LossyScale;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The game moved a collider inside its body: its shape follows (the mass is recomputed for a solid one).</summary>
    private void MoveOnBody(Collider c, Rigidbody rb)
    {
        var s = c.shape!;
        var ct = c.Transform;
        PoseOnBody(c, rb.Transform, out var offset, out var localRot);
        c.syncedVersion = ct.Version;
        NotePlaceOnBody(c, rb.Transform);
        if (Vector3.DistanceSquared(offset, s.OffsetFromOrigin.ToNumerics()) < 1e-12f && MathF.Abs(Quaternion.Dot(localRot, s.LocalRotation.ToNumerics())) > 1f - 1e-7f) return;
        c.movedStep = stepIndex;
        s.OffsetFromOrigin = offset.ToJitter();
        s.LocalRotation = localRot.ToJitter();
        s.Translation = (offset - rb.centerOfMass).ToJitter();
        s.Transformation = localRot.ToJitterMatrix();
        if (!s.IsTrigger && !massDirty.Contains(rb)) massDirty.Add(rb);
    }

    /// <summary>
    /// Where a collider sits in its body's frame, composed from the local poses between the two. Going through the
    /// world poses and back instead picks up rounding that grows with the distance from the origin: every time the
    /// game turned a fighter's hips far from the centre, its limbs' colliders seemed to move, and the mass and joints
    /// were redone each step.
    /// </summary>
    internal static void PoseOnBody(Collider c, Transform body, out Vector3 offset, out Quaternion rotation)
    {
        var p = c.Center;
        var q = c.ShapeRotation;
        for (var x = c.Transform; x != body; x = x.Parent)
        {
            if (x == null)
            {
                // Not below its body after all: the world poses are all there is.
                var inv = Quaternion.Inverse(Quaternion.Normalize(body.Rotation));
                offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - body.Position, inv);
                rotation = Quaternion.Normalize(inv * c.Transform.Rotation * c.ShapeRotation);
                return;
            }
            p = x.LocalPosition + Vector3.Transform(p * x.LocalScale, x.LocalRotation);
            q = x.LocalRotation * q;
        }
        offset = p * body.LossyScale;
        rotation = Quaternion.Normalize(q);
    }

    /// <summary>
    /// Keeps a body that the solver flung out of all reason (a limb wedged in the floor's side while its joint pulls it
    /// out) inside speeds nothing in the game reaches, and puts one whose state stopped being finite back where its
    /// transform last was, at rest. Left alone such a body runs off to kilometres, then to NaN, and Jitter2 throws on
    /// the next step. Returns false for a body put back, whose transform must keep its last good pose.
    /// </summary>
    private bool ReinIn(Rigidbody rb, ref RigidBodyData data, Transform t)
    {
        var v = data.Velocity.ToNumerics();
        var w = data.AngularVelocity.ToNumerics();
        var p = data.Position.ToNumerics();
        var q = data.Orientation.ToNumerics();
        if (float.IsFinite(v.X + v.Y + v.Z + w.X + w.Y + w.Z + p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W))
        {
            // The square roots only for a body that may be over a cap: a root over the cap needs a square over its square.
            if (v.LengthSquared() > MaxSpeed * MaxSpeed)
            {
                float speed = v.Length();
                if (speed > MaxSpeed) data.Velocity = (v * (MaxSpeed / speed)).ToJitter();
            }
            if (w.LengthSquared() > MaxAngularSpeed * MaxAngularSpeed)
            {
                float spin = w.Length();
                if (spin > MaxAngularSpeed) data.AngularVelocity = (w * (MaxAngularSpeed / spin)).ToJitter();
            }
            return true;
        }
        var rotation = Quaternion.Normalize(t.Rotation);
        data.Position = (t.Position + Vector3.Transform(rb.centerOfMass, rotation)).ToJitter();
        data.Orientation = rotation.ToJitter();
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
        if (!reportedNonFinite)
        {
            reportedNonFinite = true;
            scene.Engine.Log.Error($"Physics: body \"{rb.GameObject.Name}\" went non-finite in a step and was put back at rest (once per scene).");
        }
        return false;
    }

    /// <summary>A game write that moves a body further than one step of its motion does: drawing must not sweep through it.</summary>
    public const float TeleportDistance = 0.5f;

    /// <summary>Turning a fighter writes its hips a few degrees a step; beyond this a write is a teleport.</summary>
    public const float TeleportDegrees = 45f;

    private static bool IsTeleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        if (Vector3.DistanceSquared(position, rb.lastStepPosition) > TeleportDistance * TeleportDistance) return true;
        return MathF.Abs(Quaternion.Dot(rotation, rb.lastStepRotation)) < TeleportCos;
    }

    private static readonly float TeleportCos = MathF.Cos(TeleportDegrees * MathF.PI / 360f);

    /// <summary>The pose the last step left, kept with the one before it for drawing between steps; the game never reads them.</summary>
    private static void TakeStepPose(Rigidbody rb, Transform t, uint version, bool dynamic)
    {
        var position = t.Position;
        var rotation = t.Rotation;
        bool blend = dynamic && rb.lastStepDynamic && !rb.snapStepPose;
        rb.previousStepPosition = blend ? rb.lastStepPosition : position;
        rb.previousStepRotation = blend ? rb.lastStepRotation : rotation;
        rb.lastStepPosition = position;
        rb.lastStepRotation = rotation;
        rb.lastStepVersion = version;
        rb.lastStepDynamic = dynamic;
        rb.snapStepPose = false;
    }

    /// <summary>Poses of moving dynamic bodies go back to their transforms, parents before children.</summary>
    private void WriteBack()
    {
        var all = Slots();
        for (int i = 0; i < bodyCount; i++)
        {
            if (i + SlotsAhead < bodyCount) Prefetch(in all[i + SlotsAhead]);
            ref var slot = ref all[i];
            var rb = slot.Rb;
            var t = slot.T;
            ref var data = ref slot.Data.Data;
            // A body is written when it moved, or when a body above it was written and carried its transform along.
            bool dynamic = data.MotionType == MotionType.Dynamic;
            bool putBack = dynamic && data.IsActive && !ReinIn(rb, ref data, t);
            if (!putBack && dynamic && (data.IsActive || t.Version != rb.syncedVersion))
            {
                var rot = data.Orientation.ToNumerics();
                t.SetPositionAndRotation(data.Position.ToNumerics() - Vector3.Transform(rb.centerOfMass, rot), rot);
            }
            uint version = t.Version;
            rb.syncedVersion = version;
            TakeStepPose(rb, t, version, dynamic && !putBack);
            // A collider not below its body is judged by its world pose: what this write carried is not its move.
            if (rb.childColliders == 0) continue;
            var list = rb.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.placeHierarchy < 0) c.syncedVersion = c.Transform.Version;
            }
        }
        // Static colliders below a written body were carried along: they follow at the next step like any move.
    }

    /// <summary>
    /// A simulated body as the two per-step loops find it: its component, its transform, its Jitter2 body and that
    /// body's data, side by side in <see cref="bodies"/> order. Going from the component to the rest cost a chain of
    /// reads one after the other (the component, its object, the transform; the Jitter2 body, its handle, the data),
    /// each a miss from the cache after Jitter2's step in a crowded match.
    /// </summary>
    private struct BodySlot
    {
        public Rigidbody Rb;
        public Transform T;
        public RigidBody Body;
        /// <summary>Stays the body's for as long as it is in the world, wherever Jitter2 moves the data itself.</summary>
        public JHandle<RigidBodyData> Data;
    }

    private BodySlot[] slots = new BodySlot[BodyCapacity];
    // How many slots hold bodies, and whether they stand for the bodies as they are now (the list changes as bodies
    // join and leave, and when it is sorted again).
    private int bodyCount;
    private int slotsVersion = -1;
    private bool slotsSorted;

    private BodySlot[] Slots()
    {
        if (slotsVersion == bodiesVersion && slotsSorted) return slots;
        slotsVersion = bodiesVersion;
        slotsSorted = true;
        if (slots.Length < bodies.Count) slots = new BodySlot[Math.Max(bodies.Count, 2 * slots.Length)];
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            slots[i] = new BodySlot { Rb = rb, T = rb.Transform, Body = b, Data = b.Handle };
        }
        // What left lets go of its objects.
        if (bodyCount > bodies.Count) Array.Clear(slots, bodies.Count, bodyCount - bodies.Count);
        bodyCount = bodies.Count;
        return slots;
    }

    private void SortBodies()
    {
        // Bodies join at the end, a few at a time, and (depth, id) is a strict order: putting the few out of place
        // into the sorted rest gives the same order as a full sort at a fraction of its cost.
        int outOfPlace = 0;
        for (int i = 1; i < bodies.Count && outOfPlace <= InsertLimit; i++)
        {
            if (bodyOrder(bodies[i - 1], bodies[i]) > 0) outOfPlace++;
        }
        if (outOfPlace > InsertLimit) bodies.Sort(bodyOrder);
        else if (outOfPlace > 0) InsertIntoPlace();
        bodyOrderDirty = false;
        slotsSorted = false;
    }

    /// <summary>Past this many bodies out of place, a full sort is cheaper than moving each into place.</summary>
    private const int InsertLimit = 16;

    private void InsertIntoPlace()
    {
        var list = CollectionsMarshal.AsSpan(bodies);
        for (int i = 1; i < list.Length; i++)
        {
            var rb = list[i];
            int j = i - 1;
            if (bodyOrder(list[j], rb) < 0) continue;
            while (j > 0 && bodyOrder(list[j - 1], rb) > 0) j--;
            list[j..i].CopyTo(list[(j + 1)..]);
            list[j] = rb;
        }
    }

    /// <summary>How many bodies ahead the write-back asks for what it will read.</summary>
    private const int SlotsAhead = 3;

    /// <summary>
    /// Asks the processor for a body's component, transform and data while the write-back works on the bodies
    /// before it: writing a pose back is a chain of reads that waits on each miss in turn, and in a crowded match
    /// they are misses (Jitter2's step has just filled the cache). Only a hint: nothing is read or changed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(in BodySlot s)
    {
        if (!Sse.IsSupported) return;
        PrefetchObject(s.Rb, RigidbodyLines);
        PrefetchObject(s.T, TransformLines);
        byte* data = (byte*)Unsafe.AsPointer(ref s.Data.Data);
        Sse.Prefetch0(data);
        Sse.Prefetch0(data + 64);
    }

    // Cache lines of the objects the write-back reads; more than they span only asks for a neighbour.
    private const int RigidbodyLines = 5, TransformLines = 3;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchObject(object o, int lines)
    {
        // The reference's bits are the object's address for this moment; a collection that moves it after only
        // makes the hint miss.
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(p + 64 * k);
    }
}
