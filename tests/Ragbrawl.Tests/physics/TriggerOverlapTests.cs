using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Physics;

public class TriggerOverlapTests
{
    [Fact]
    public void ClosedFormTests_AgreeWithJitter2_ExceptOnTheTouchingBoundary()
    {
        // Spheres, capsules and boxes placed on turned bodies at random: the short cuts must answer as Jitter2 does.
        var world = new World();
        var random = new Random(5);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        JQuaternion Turn() => JQuaternion.Normalize(new JQuaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        RigidBodyShape Inner(int kind) => kind switch
        {
            0 => new SphereShape(R(0.1f, 1.5f)),
            1 => new CapsuleShape(R(0.1f, 0.6f), R(0f, 1.5f)),
            _ => new BoxShape(R(0.2f, 2f), R(0.2f, 2f), R(0.2f, 2f)),
        };
        (ColliderShape, RigidBody) Place(int kind)
        {
            var body = world.CreateRigidBody();
            body.Position = new JVector(R(-1.5f, 1.5f), R(-1.5f, 1.5f), R(-1.5f, 1.5f));
            body.Orientation = Turn();
            var shape = new ColliderShape(new SphereCollider(), Inner(kind), new JVector(R(-0.5f, 0.5f), R(-0.5f, 0.5f), R(-0.5f, 0.5f)),
                JMatrix.CreateFromQuaternion(Turn()));
            return (shape, body);
        }

        int agreed = 0, overlapping = 0;
        for (int i = 0; i < 3000; i++)
        {
            var (a, ba) = Place(i % 3);
            var (b, bb) = Place(i / 3 % 3);
            bool ours = TriggerOverlap.Test(a, ba, b, bb, i);
            bool jitter = NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
            if (ours == jitter) agreed++;
            else Assert.True(NearTouching(a, ba, b, bb), $"pair {i}: ours {ours}, Jitter2 {jitter}");
            if (jitter) overlapping++;
        }
        Assert.InRange(overlapping, 600, 2400);
        Assert.True(agreed > 2990, $"{agreed} of 3000 agree");
    }

    [Fact]
    public void SegmentDistance_CoversParallelCrossingPointAndEndCases()
    {
        JVector V(float x, float y, float z) => new(x, y, z);
        var cases = new (JVector P0, JVector P1, JVector Q0, JVector Q1, float Squared)[]
        {
            (V(0, 0, 0), V(2, 0, 0), V(0, 1, 0), V(2, 1, 0), 1f),    // parallel, one apart
            (V(0, 0, 0), V(2, 0, 0), V(1, 1, -1), V(1, 1, 1), 1f),   // crossing above the middle
            (V(0, 0, 0), V(0, 0, 0), V(3, 4, 0), V(3, 4, 0), 25f),   // two points
            (V(0, 0, 0), V(2, 0, 0), V(3, 0, 0), V(5, 0, 0), 1f),    // end to end on one line
            (V(1, 2, 0), V(1, 2, 0), V(0, 0, 0), V(2, 0, 0), 4f),    // a point over the middle of a segment
            (V(0, 0, 0), V(2, 0, 0), V(1, -1, 0), V(1, 1, 0), 0f),   // crossing
        };
        foreach (var (p0, p1, q0, q1, squared) in cases)
        {
            Assert.Equal(squared, TriggerOverlap.SegmentDistanceSquared(p0, p1, q0, q1), 4);
            Assert.Equal(squared, TriggerOverlap.SegmentDistanceSquared(q1, q0, p1, p0), 4);
        }
    }

    private static bool NearTouching(ColliderShape a, RigidBody ba, ColliderShape b, RigidBody bb)
    {
        // Grow and shrink one side by a hair: a pair on the boundary flips, a clear case does not.
        var grown = new ColliderShape(a.Owner, Scaled(a.OriginalShape, 1.01f), a.Translation, a.Transformation);
        var shrunk = new ColliderShape(a.Owner, Scaled(a.OriginalShape, 0.99f), a.Translation, a.Transformation);
        return NarrowPhase.Overlap(grown, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position)
               != NarrowPhase.Overlap(shrunk, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    private static RigidBodyShape Scaled(RigidBodyShape s, float k) => s switch
    {
        SphereShape sp => new SphereShape(sp.Radius * k),
        CapsuleShape c => new CapsuleShape(c.Radius * k, c.Length * k),
        BoxShape box => new BoxShape(box.Size * k),
        _ => s,
    };
}
