using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> contactEvents = new(ColliderCapacity);
    private readonly HashSet<(ulong, ulong)> contactSeen = new(ColliderCapacity);
    // Overlapping pairs by key: the sides that were told the pair entered (an exit goes to exactly those) and the last
    // step that found it. A pass marks what it finds and then sweeps what it did not, so one table serves both steps.
    private readonly Dictionary<ulong, PairState> overlaps = new(256);
    private readonly List<TriggerEvent> entered = new(64);
    private readonly List<TriggerEvent> exited = new(64);
    // The trigger whose query is running, for the candidates the tree hands over one by one.
    private Collider queryTrigger = null!;
    private ColliderShape queryShape = null!;
    private RigidBody queryBody = null!;
    private bool queryStill;
    /// <summary>The layers that some solid collider's behaviours hear entering and leaving triggers.</summary>
    private int solidListenMask;

    /// <summary>Runs inside the step: copies what the handlers will need and nothing else.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!TimeCallbacks)
        {
            RecordContact(arbiter);
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        RecordContact(arbiter);
        CallbackTicksLastStep += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void RecordContact(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        if (!contactSeen.Add(key)) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var s1 = FindShape(b1, data.Key.Key1) ?? FindShape(b2, data.Key.Key1);
        var s2 = FindShape(b2, data.Key.Key2) ?? FindShape(b1, data.Key.Key2);
        if (s1 == null || s2 == null) return;
        // The shape ids may come in either order relative to the bodies.
        var bodyA = s1.RigidBody!;
        var bodyB = s2.RigidBody!;
        JVector point;
        if ((data.UsageMask & 1u) != 0) point = b1.Position + data.Contact0.RelativePosition1;
        else point = (bodyA.Position + bodyB.Position) * 0.5f;
        var va = bodyA.Velocity + JVector.Cross(bodyA.AngularVelocity, point - bodyA.Position);
        var vb = bodyB.Velocity + JVector.Cross(bodyB.AngularVelocity, point - bodyB.Position);
        contactEvents.Add(new ContactEvent
        {
            A = s1,
            B = s2,
            Point = point.ToNumerics(),
            RelativeVelocity = (vb - va).ToNumerics(),
            Order = PairKey(s1.Owner.id, s2.Owner.id),
        });
    }

    private static ColliderShape? FindShape(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId) return shapes[i] as ColliderShape;
        return null;
    }

    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>
    /// Overlaps of every trigger after the step: the shapes whose boxes meet its own (the shapes' own boxes, not the
    /// tree's enlarged ones), then an exact test. Jitter2's narrow phase skips sleeping and non-dynamic pairs, so it
    /// cannot be the source. A trigger looks for the layers it hears and the layers of solid colliders that hear it:
    /// a pair that only the other side hears, when that side is a trigger, is found by that side. Over a few layers it
    /// looks through their shapes one by one; over many it asks the dynamic tree. Both find the same pairs.
    /// </summary>
    private void UpdateTriggers()
    {
        entered.Clear();
        exited.Clear();
        var tree = world.DynamicTree;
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
            int search = ts.ListenMask | solidHeardBy[ts.Layer];
            if (ShapesOn(search) <= ScanLimit) Scan(search, ts.WorldBoundingBox);
            else
            {
                var sink = new CandidateSink(this);
                tree.Query(ref sink, ts.WorldBoundingBox);
            }
        }
        // Removing while enumerating is allowed for a dictionary.
        foreach (var (k, state) in overlaps)
        {
            if (state.Seen == stepIndex) continue;
            overlaps.Remove(k);
            byte hearing = StillHearing(k, state.Told);
            if (hearing != 0) exited.Add(new TriggerEvent(k, hearing));
        }
        entered.Sort(eventOrder);
        exited.Sort(eventOrder);
    }

    private const byte LowSide = 1, HighSide = 2;

    private struct PairState
    {
        public byte Told;
        public int Seen;
    }

    /// <summary>Up to this many shapes on the layers that matter, a plain scan of their boxes beats a query of the tree.</summary>
    private const int ScanLimit = 96;

    private readonly List<ColliderShape>[] shapesByLayer = Enumerable.Range(0, 32).Select(_ => new List<ColliderShape>(16)).ToArray();
    /// <summary>For each layer, the layers holding a solid collider that hears it.</summary>
    private readonly int[] solidHeardBy = new int[32];

    /// <summary>Every shape in the world by its layer, and who hears whom, for this step's trigger pass.</summary>
    private void SortShapesByLayer()
    {
        for (int l = 0; l < 32; l++)
        {
            shapesByLayer[l].Clear();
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
            solidHeardBy[System.Numerics.BitOperations.TrailingZeroCount(listens)] |= bit;
    }

    private int ShapesOn(int layers)
    {
        int n = 0;
        for (; layers != 0; layers &= layers - 1) n += shapesByLayer[System.Numerics.BitOperations.TrailingZeroCount(layers)].Count;
        return n;
    }

    /// <summary>The same candidates the tree would give (boxes that are not disjoint), from the shapes of <paramref name="layers"/>.</summary>
    private void Scan(int layers, in JBoundingBox box)
    {
        for (; layers != 0; layers &= layers - 1)
        {
            var list = shapesByLayer[System.Numerics.BitOperations.TrailingZeroCount(layers)];
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (!JBoundingBox.Disjoint(s.WorldBoundingBox, box)) Consider(s);
            }
        }
    }

    /// <summary>Hands the tree's hits straight to <see cref="Consider"/>, so that no list of them is kept and read again.</summary>
    private readonly struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsWorld world;

        public CandidateSink(PhysicsWorld world) => this.world = world;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is ColliderShape other) world.Consider(other);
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
        // this one but is not heard by it finds the pair from its own side (either way the table's mark keeps it to once).
        if (other.IsTrigger && otherHears && other.Queries && oc.shape == other && (oc.id < trigger.id || !triggerHears)) return;
        if (SameBody(trigger, oc)) return;
        ulong key = PairKey(trigger.id, oc.id);
        // Until the sweep, a pair in the table was found either in this pass or in the last step. Most pairs found
        // are known ones, which are looked up once and written in place.
        ref var last = ref CollectionsMarshal.GetValueRefOrNullRef(overlaps, key);
        bool known = !Unsafe.IsNullRef(ref last);
        if (known && last.Seen == stepIndex) return;
        var bb = other.RigidBody!;
        // Two shapes that have not moved since the last step overlap as they did then.
        bool overlap = queryStill && Still(oc, bb) ? known : TriggerOverlap.Test(ts, queryBody, other, bb, stepIndex);
        if (!overlap) return;
        bool triggerLow = trigger.id < oc.id;
        byte told = (byte)((triggerHears ? (triggerLow ? LowSide : HighSide) : 0) | (otherHears ? (triggerLow ? HighSide : LowSide) : 0));
        // A side that starts hearing a pair already inside hears it enter; one that stops is let go without an exit.
        byte fresh = (byte)(told & ~(known ? last.Told : 0));
        if (fresh != 0) entered.Add(new TriggerEvent(key, fresh));
        var state = new PairState { Told = told, Seen = stepIndex };
        if (known) last = state;
        else overlaps.Add(key, state);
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

    /// <summary>Whether enters and leaves of colliders on <paramref name="layer"/> reach a behaviour on <paramref name="c"/>'s object.</summary>
    private bool Hears(Collider c, int layer) => (HearingMask(c) & (1 << layer)) != 0;

    /// <summary>The layers whose enters and exits reach a behaviour on <paramref name="c"/>'s object: its trigger layers, if any behaviour there has a trigger hook.</summary>
    private int HearingMask(Collider c)
    {
        var go = c.GameObject;
        if (go.triggerScanVersion != go.componentsVersion)
        {
            bool hears = ContactHandlers.AnyHandlesTriggers(go);
            // A pair nobody heard was not tracked: its overlap must be tested afresh, not taken from the last step.
            if (hears != go.hearsTriggers) go.hearingChangedStep = stepIndex;
            go.hearsTriggers = hears;
            go.triggerScanVersion = go.componentsVersion;
        }
        return go.hearsTriggers ? c.TriggerLayers : 0;
    }

    /// <summary>In the world since before the last step and not moved since: asleep, a resting kinematic, an unmoved static.</summary>
    private bool Still(Collider c, RigidBody body)
    {
        if (c.movedStep >= stepIndex || c.GameObject.hearingChangedStep >= stepIndex) return false;
        return body.MotionType switch
        {
            MotionType.Dynamic => !body.IsActive,
            MotionType.Kinematic => body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero,
            _ => true,
        };
    }

    /// <summary>Colliders of one body, or of one static object, never trigger each other.</summary>
    private static bool SameBody(Collider a, Collider b)
    {
        if (a.owner != null || b.owner != null) return a.owner == b.owner;
        return a.GameObject == b.GameObject;
    }

    /// <summary>A collider leaving the world takes its overlaps with it: no exit is reported, and it enters again when back.</summary>
    private void ForgetCollider(Collider c)
    {
        if (c.id == 0) return;
        // Removing while enumerating is allowed for a dictionary, and needs no predicate closure.
        foreach (var k in overlaps.Keys)
            if ((int)(k >> 32) == c.id || (int)(uint)k == c.id) overlaps.Remove(k);
    }

    private void DispatchTriggers()
    {
        for (int i = 0; i < exited.Count; i++) DispatchTrigger(exited[i], enter: false);
        for (int i = 0; i < entered.Count; i++) DispatchTrigger(entered[i], enter: true);
    }

    private void DispatchTrigger(TriggerEvent e, bool enter)
    {
        int ia = (int)(e.Key >> 32), ib = (int)(uint)e.Key;
        if (!collidersById.TryGetValue(ia, out var a) || !collidersById.TryGetValue(ib, out var b)) return;
        // A pair whose collider left during an earlier handler is gone; so is an exit for a pair that re-entered.
        if (enter ? !overlaps.ContainsKey(e.Key) : overlaps.ContainsKey(e.Key)) return;
        // Each side hears only what it asked for, whichever side made the pair worth testing.
        if ((e.Sides & LowSide) != 0) Deliver(a.GameObject, b, enter);
        if (a.shape == null || b.shape == null) return;
        if ((e.Sides & HighSide) != 0) Deliver(b.GameObject, a, enter);
    }

    private static void Deliver(GameObject go, Collider other, bool enter)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour beh || !beh.IsActiveAndEnabled) continue;
            if (enter) beh.CallOnTriggerEnter(other);
            else beh.CallOnTriggerExit(other);
        }
    }

    private void DispatchCollisions()
    {
        if (contactEvents.Count == 0) return;
        contactEvents.Sort(contactOrder);
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            var a = e.A.Owner;
            var b = e.B.Owner;
            if (a.shape != e.A || b.shape != e.B) continue;
            DeliverCollision(a, b, e.Point, e.RelativeVelocity);
            if (a.shape != e.A || b.shape != e.B) continue;
            DeliverCollision(b, a, e.Point, -e.RelativeVelocity);
        }
        contactEvents.Clear();
    }

    /// <summary>To the behaviours on <paramref name="self"/>'s object and on its body's object, about <paramref name="other"/>.</summary>
    private void DeliverCollision(Collider self, Collider other, Vector3 point, Vector3 relativeVelocity)
    {
        var go = self.GameObject;
        var bodyGo = self.owner?.GameObject;
        if (bodyGo == go) bodyGo = null;
        bool here = ContactHandlers.AnyHandlesCollision(go);
        bool onBody = bodyGo != null && ContactHandlers.AnyHandlesCollision(bodyGo);
        if (!here && !onBody) return;
        var otherBody = other.owner;
        var collision = reported;
        collision.collider = other;
        collision.rigidbody = otherBody;
        collision.transform = otherBody != null ? otherBody.Transform : other.Transform;
        collision.contactPoint = point;
        collision.relativeVelocity = relativeVelocity;
        if (here) DeliverCollision(go, collision);
        if (onBody) DeliverCollision(bodyGo!, collision);
        // Nothing of the contact stays reachable from the world once its handlers are done.
        collision.collider = null!;
        collision.rigidbody = null;
        collision.transform = null!;
    }

    // One report filled in for each contact in turn: a contact nobody keeps costs no garbage.
    private readonly Collision reported = new() { Collider = null!, Transform = null! };

    private static void DeliverCollision(GameObject go, Collision collision)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour beh && beh.IsActiveAndEnabled) beh.CallOnCollisionEnter(collision);
    }

    // A comparison delegate, not an IComparer: sorting through an IComparer allocates a delegate every call.
    private static readonly Comparison<ContactEvent> contactOrder = static (x, y) => x.Order.CompareTo(y.Order);
}
