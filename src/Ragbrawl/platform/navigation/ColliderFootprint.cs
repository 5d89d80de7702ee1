/*
 * Turns colliders into the world-space measures that the grid build in NavMesh.Build needs, and
 * keeps no state of its own. Bounds sizes the grid from the grounds and limits which cells an
 * obstacle is tested against; TopAt then gives each cell its ground height, and PlanDistance
 * closes cells within the agent radius of an obstacle. Boxes are measured in their own local space
 * so that rotation counts, spheres and capsules by centre line and radius, and everything else by
 * its world bounds.
 */
using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>Collider geometry as the navigation build sees it: world bounds, the top of a ground, the plan distance to an obstacle or a path leg.</summary>
internal static class ColliderFootprint
{
    public static (Vector3 Min, Vector3 Max) Bounds(Collider c)
    {
        var t = c.Transform;
        switch (c)
        {
            case BoxCollider box:
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                var h = box.Size * 0.5f;
                for (int k = 0; k < 8; k++)
                {
                    // The three bits of k pick the signs of X, Y and Z, so k = 5 gives (+X, −Y,
                    // +Z) and 0 to 7 cover the eight corners.
                    var corner = box.Center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                    var w = t.TransformPoint(corner);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
                return (min, max);
            }
            case SphereCollider sphere:
            {
                var centre = t.TransformPoint(sphere.Center);
                var r = new Vector3(sphere.ScaledRadius(t.LossyScale));
                return (centre - r, centre + r);
            }
            case CapsuleCollider capsule:
            {
                var (a, b, r) = Segment(capsule);
                var e = new Vector3(r);
                return (Vector3.Min(a, b) - e, Vector3.Max(a, b) + e);
            }
            // An empty mesh must not enter this case: its min and max would stay inverted at their
            // start values. It falls to the default and counts as a single point.
            case MeshCollider mesh when mesh.Vertices.Length > 0:
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var v in mesh.Vertices)
                {
                    var w = t.TransformPoint(v);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
                return (min, max);
            }
            default:
                return (t.Position, t.Position);
        }
    }

    /// <summary>Whether the point's X and Z lie on the collider seen from above, and the height of its top there.</summary>
    public static bool TopAt(Collider c, Vector3 point, out float top)
    {
        top = 0f;
        if (c is BoxCollider box)
        {
            var t = c.Transform;
            var centre = t.TransformPoint(box.Center);
            // The point's own height is replaced by the box centre's, because the grid build
            // passes cell points with Y = 0.
            var local = t.InverseTransformPoint(new Vector3(point.X, centre.Y, point.Z)) - box.Center;
            var h = box.Size * 0.5f;
            if (MathF.Abs(local.X) > h.X || MathF.Abs(local.Z) > h.Z) return false;
            // Going back to world space through the top face gives a tilted box a height that
            // varies from cell to cell.
            top = t.TransformPoint(box.Center + new Vector3(local.X, h.Y, local.Z)).Y;
            return true;
        }
        // Other shapes count as their bounding rectangle with a flat top at its highest point.
        var (min, max) = Bounds(c);
        if (point.X < min.X || point.X > max.X || point.Z < min.Z || point.Z > max.Z) return false;
        top = max.Y;
        return true;
    }

    /// <summary>Horizontal distance from the point to the collider's outline at the point's height (0 inside).</summary>
    public static float PlanDistance(Collider c, Vector3 point)
    {
        var t = c.Transform;
        switch (c)
        {
            case BoxCollider box:
            {
                var local = t.InverseTransformPoint(point) - box.Center;
                var h = box.Size * 0.5f;
                // The local excess is unscaled, so it is multiplied back to world length: half
                // size 0.5, local X 0.8 and scale 2 give 0.6. Abs keeps a mirrored scale from
                // mattering.
                var s = Vector3.Abs(t.LossyScale);
                float dx = MathF.Max(MathF.Abs(local.X) - h.X, 0f) * s.X;
                float dz = MathF.Max(MathF.Abs(local.Z) - h.Z, 0f) * s.Z;
                return MathF.Sqrt(dx * dx + dz * dz);
            }
            case SphereCollider sphere:
            {
                var centre = t.TransformPoint(sphere.Center);
                // Height is ignored, so the full radius applies at whatever height the point has.
                var d = new Vector2(point.X - centre.X, point.Z - centre.Z).Length();
                return MathF.Max(d - sphere.ScaledRadius(t.LossyScale), 0f);
            }
            case CapsuleCollider capsule:
            {
                var (a, b, r) = Segment(capsule);
                return MathF.Max(PlanDistanceToSegment(point, a, b) - r, 0f);
            }
            default:
            {
                var (min, max) = Bounds(c);
                float dx = MathF.Max(MathF.Max(min.X - point.X, point.X - max.X), 0f);
                float dz = MathF.Max(MathF.Max(min.Z - point.Z, point.Z - max.Z), 0f);
                return MathF.Sqrt(dx * dx + dz * dz);
            }
        }
    }

    private static (Vector3 A, Vector3 B, float Radius) Segment(CapsuleCollider c)
    {
        var t = c.Transform;
        var (r, h) = c.Scaled(t.LossyScale);
        var axis = c.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var centre = t.TransformPoint(c.Center);
        var dir = Vector3.Normalize(t.TransformDirection(axis));
        // The height includes both round ends: height 2 and radius 0.5 leave 0.5 each side of the
        // centre. A capsule no taller than its diameter collapses to a sphere.
        float half = MathF.Max(h * 0.5f - r, 0f);
        return (centre - dir * half, centre + dir * half, r);
    }

    /// <summary>Distance on the floor plane (heights ignored) from <paramref name="point"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float PlanDistanceToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var p = new Vector2(point.X, point.Z);
        var pa = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - pa;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point between the ends. An upright capsule has almost no
        // length in plan, so u stays 0 instead of dividing by zero.
        float u = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - pa, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, pa + ab * u);
    }
}
