using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

/// <summary>
/// The exact overlap test of a trigger pair. Sensors are mostly spheres and capsules, whose overlap is a distance
/// between two points or segments; Jitter2's general test walks support maps through virtual calls and costs several
/// microseconds a pair. Boxes against spheres are closed-form too; every other pair goes to Jitter2. Shapes that just
/// touch overlap; Jitter2's iterative test may call a pair a few hundredths of a millimetre apart either way.
/// </summary>
internal static class TriggerOverlap
{
    /// <summary>
    /// Whether the two shapes overlap where their bodies are now; <paramref name="step"/> names the moment, for the
    /// shapes' cached cores. For two round shapes <paramref name="margin"/> is how far they are from changing sides
    /// (apart or in), less what rounding could hide; 0 for any other pair.
    /// </summary>
    public static bool Test(ColliderShape a, RigidBody ba, ColliderShape b, RigidBody bb, int step, out float margin)
    {
        margin = 0f;
        bool roundA = Core(a, ba, step, out var a0, out var a1, out float ra);
        bool roundB = Core(b, bb, step, out var b0, out var b1, out float rb);
        if (roundA && roundB)
        {
            float d2 = SegmentDistanceSquared(a0, a1, b0, b1), reach = ra + rb;
            margin = MathF.Abs(MathF.Sqrt(d2) - reach) - (Rounding + Rounding * reach);
            return d2 <= Square(reach);
        }
        if (roundA && a0 == a1 && b.OriginalShape is BoxShape boxB) return SphereInBox(a0, ra, b, boxB, bb);
        if (roundB && b0 == b1 && a.OriginalShape is BoxShape boxA) return SphereInBox(b0, rb, a, boxA, ba);
        // A capsule and a box clearly apart or clearly overlapping need no general test: Jitter2's answer is the same.
        if (roundA && b.OriginalShape is BoxShape capsuleBox && CapsuleSettles(a0, a1, ra, b, capsuleBox, bb, out bool apart)) return !apart;
        if (roundB && a.OriginalShape is BoxShape boxForCapsule && CapsuleSettles(b0, b1, rb, a, boxForCapsule, ba, out bool away)) return !away;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>
    /// Whether a capsule (the segment <paramref name="p0"/>–<paramref name="p1"/> and a radius) is further from the box
    /// than its radius by more than a margin, or nearer by more than it, and which (<paramref name="apart"/>); near the
    /// boundary, false. The margin is far above the rounding here and Jitter2's own test's.
    /// </summary>
    private static bool CapsuleSettles(in JVector p0, in JVector p1, float radius, ColliderShape box, BoxShape shape, RigidBody body, out bool apart)
    {
        var half = shape.Size * 0.5f;
        var q0 = InBox(p0, box, body);
        var q1 = InBox(p1, box, body);
        float distance = MathF.Sqrt(SegmentBoxDistanceSquared(q0, q1, half));
        float slack = Rounding * (1f + radius + MathF.Max(half.X, MathF.Max(half.Y, half.Z)));
        apart = distance > radius + slack;
        return apart || distance < radius - slack;
    }

    /// <summary>A world point in a box shape's own frame, as <see cref="SphereInBox"/> places it.</summary>
    private static JVector InBox(in JVector p, ColliderShape box, RigidBody body) =>
        JVector.TransposedTransform(JVector.ConjugatedTransform(p - body.Position, body.Orientation) - box.Translation, box.Transformation);

    /// <summary>
    /// Squared distance from the segment <paramref name="q0"/>–<paramref name="q1"/> to the box of half size
    /// <paramref name="half"/> about the origin. Along the segment the squared distance is convex and, between the
    /// points where the segment crosses a face's plane, a quadratic: its least value is at one of those pieces' own
    /// minima (or ends), each measured directly.
    /// </summary>
    internal static float SegmentBoxDistanceSquared(in JVector q0, in JVector q1, in JVector half)
    {
        var d = q1 - q0;
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        for (int k = 0; k < 3; k++)
        {
            float dk = Axis(d, k), pk = Axis(q0, k), hk = Axis(half, k);
            if (MathF.Abs(dk) < 1e-12f) continue;
            float t = (hk - pk) / dk;
            if (t > 0f && t < 1f) cuts[n++] = t;
            t = (-hk - pk) / dk;
            if (t > 0f && t < 1f) cuts[n++] = t;
        }
        cuts[..n].Sort();
        float best = PointBoxDistanceSquared(q0, half);
        for (int i = 0; i + 1 < n; i++)
        {
            float a = cuts[i], b = cuts[i + 1];
            var mid = q0 + d * (0.5f * (a + b));
            // On this piece each axis is below the box, within it or above it throughout: a quadratic in t.
            float qa = 0f, qb = 0f;
            for (int k = 0; k < 3; k++)
            {
                float m = Axis(mid, k), hk = Axis(half, k);
                if (m >= -hk && m <= hk) continue;
                float offset = Axis(q0, k) - (m > hk ? hk : -hk), dk = Axis(d, k);
                qa += dk * dk;
                qb += 2f * dk * offset;
            }
            float t = qa > 0f ? Math.Clamp(-qb / (2f * qa), a, b) : a;
            best = MathF.Min(best, MathF.Min(PointBoxDistanceSquared(q0 + d * t, half), PointBoxDistanceSquared(q0 + d * b, half)));
        }
        return best;
    }

    private static float Axis(in JVector v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;

    private static float PointBoxDistanceSquared(in JVector p, in JVector half)
    {
        float dx = MathF.Max(MathF.Abs(p.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(p.Y) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z) - half.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// A millimetre: far more than the test's own rounding at arena distances (hundredths of a millimetre), so that a
    /// pair taken as unchanged by its margin would have tested the same.
    /// </summary>
    public const float Rounding = 1e-3f;

    /// <summary>A sphere's centre in world space and its radius, as the exact test takes them; false for any other shape.</summary>
    public static bool Sphere(ColliderShape s, RigidBody body, int step, out JVector centre, out float radius)
    {
        bool round = Core(s, body, step, out centre, out var p1, out radius);
        return round && s.OriginalShape is SphereShape;
    }

    /// <summary>A box shape's centre, axes and half size in world space, as <see cref="SphereInBox"/> places it.</summary>
    public static void BoxFrame(ColliderShape s, RigidBody body, out JVector centre, out JVector axisX, out JVector axisY, out JVector axisZ, out JVector half)
    {
        centre = WorldPoint(s, body, JVector.Zero);
        axisX = JVector.Transform(JVector.Transform(JVector.UnitX, s.Transformation), body.Orientation);
        axisY = JVector.Transform(JVector.Transform(JVector.UnitY, s.Transformation), body.Orientation);
        axisZ = JVector.Transform(JVector.Transform(JVector.UnitZ, s.Transformation), body.Orientation);
        half = ((BoxShape)s.OriginalShape).Size * 0.5f;
    }

    /// <summary>The shape's <see cref="ColliderShape.Travel"/> as of this step (0 for a shape that is not round, whose answers are never kept).</summary>
    public static double Travel(ColliderShape s, RigidBody body, int step)
    {
        Core(s, body, step, out _, out _, out _);
        return s.Travel;
    }

    /// <summary>A sphere or capsule as its core (a point or a segment, in world space) and a radius; worked out once a step, as a body part meets several sensors.</summary>
    private static bool Core(ColliderShape s, RigidBody body, int step, out JVector p0, out JVector p1, out float radius)
    {
        if (s.CoreStep != step)
        {
            var (last0, last1, wasRound) = (s.CoreP0, s.CoreP1, s.CoreRound && s.CoreStep >= 0);
            s.CoreRound = Core(s, body, out s.CoreP0, out s.CoreP1, out s.CoreRadius);
            s.CoreStep = step;
            // A little over the distance as worked out, so that its own rounding never makes the travel short.
            if (wasRound && s.CoreRound)
                s.Travel += MathF.Max((s.CoreP0 - last0).Length(), (s.CoreP1 - last1).Length()) * (1f + 1e-5f) + 1e-6f;
        }
        p0 = s.CoreP0;
        p1 = s.CoreP1;
        radius = s.CoreRadius;
        return s.CoreRound;
    }

    private static bool Core(ColliderShape s, RigidBody body, out JVector p0, out JVector p1, out float radius)
    {
        switch (s.OriginalShape)
        {
            case SphereShape sphere:
                p0 = p1 = WorldPoint(s, body, JVector.Zero);
                radius = sphere.Radius;
                return true;
            case CapsuleShape capsule:
                float half = 0.5f * capsule.Length;
                p0 = WorldPoint(s, body, new JVector(0f, half, 0f));
                p1 = WorldPoint(s, body, new JVector(0f, -half, 0f));
                radius = capsule.Radius;
                return true;
            default:
                p0 = p1 = JVector.Zero;
                radius = 0f;
                return false;
        }
    }

    /// <summary>A point of the inner shape's frame in world space: through the shape's place on its body, then the body's pose.</summary>
    private static JVector WorldPoint(ColliderShape s, RigidBody body, in JVector local) =>
        body.Position + JVector.Transform(JVector.Transform(local, s.Transformation) + s.Translation, body.Orientation);

    private static bool SphereInBox(in JVector centre, float radius, ColliderShape box, BoxShape shape, RigidBody body)
    {
        // The centre in the box's own frame, then the distance to the nearest point of the box.
        var inBody = JVector.ConjugatedTransform(centre - body.Position, body.Orientation) - box.Translation;
        var local = JVector.TransposedTransform(inBody, box.Transformation);
        var half = shape.Size * 0.5f;
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return dx * dx + dy * dy + dz * dz <= Square(radius);
    }

    private static float Square(float x) => x * x;

    /// <summary>Squared distance between segments p0–p1 and q0–q1 (either may be a point).</summary>
    internal static float SegmentDistanceSquared(in JVector p0, in JVector p1, in JVector q0, in JVector q1)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = JVector.Dot(d1, d1), e = JVector.Dot(d2, d2), f = JVector.Dot(d2, r);
        float s, t;
        const float tiny = 1e-12f;
        if (a <= tiny && e <= tiny) return JVector.Dot(r, r);
        if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = JVector.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = JVector.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s will do, the clamp of t below finds the nearest pair.
                s = denom > tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        var delta = p0 + d1 * s - (q0 + d2 * t);
        return JVector.Dot(delta, delta);
    }
}
