using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> contactEvents = new(ColliderCapacity);
    private readonly HashSet<(ulong, ulong)> contactSeen = new(ColliderCapacity);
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
        if (enter != Overlapping(a, b)) return;
        // Each side hears only what it asked for, whichever side made the pair worth testing.
        if ((e.Sides & LowSide) != 0) Deliver(a.GameObject, b, enter);
        if (a.shape == null || b.shape == null) return;
        if ((e.Sides & HighSide) != 0) Deliver(b.GameObject, a, enter);
    }

    private static void Deliver(GameObject go, Collider other, bool enter)
    {
        for (int i = 0; i < go.componentCount; i++)
        {
            // Only hooks that do something: the base hooks of colliders, bodies and renderers are empty.
            var c = go.components[i];
            if (!c.hasTriggerHook) continue;
            var beh = (Behaviour)c;
            if (!beh.IsActiveAndEnabled) continue;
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
        for (int i = 0; i < go.componentCount; i++)
        {
            var c = go.components[i];
            if (!c.hasCollisionHook) continue;
            var beh = (Behaviour)c;
            if (beh.IsActiveAndEnabled) beh.CallOnCollisionEnter(collision);
        }
    }

    // A comparison delegate, not an IComparer: sorting through an IComparer allocates a delegate every call.
    private static readonly Comparison<ContactEvent> contactOrder = static (x, y) => x.Order.CompareTo(y.Order);
}
