/*
 * Turns a scene's physics and navigation state into one flat list of coloured world-space
 * segments. Build empties the shared Lines list and refills it with colliders first, then joints,
 * then navigation; the helpers return nothing and simply append to it. Boxes add their edges
 * directly, while spheres and capsule ends go through Sweep, which approximates curves with
 * chords. The navigation border is the one part kept between builds, and is traced again only when
 * the mesh or its version differs.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The F1 view's geometry as world segments: every collider's outline (static grey, kinematic blue, moving green,
/// asleep dark green, triggers yellow), each joint's link and frames, the walkable area's border on the navigation
/// grid, and each agent's path. Plain data, so it is checked without a window.
/// </summary>
internal sealed class DevViewShapes
{
    public static readonly Rgba Static = new(0.6f, 0.6f, 0.6f);
    public static readonly Rgba Kinematic = new(0.35f, 0.55f, 1f);
    public static readonly Rgba Moving = new(0.2f, 1f, 0.35f);
    public static readonly Rgba Asleep = new(0.1f, 0.45f, 0.15f);
    public static readonly Rgba Trigger = new(1f, 0.9f, 0.15f);
    public static readonly Rgba JointLink = new(1f, 1f, 1f);
    public static readonly Rgba JointGoal = new(1f, 0.25f, 0.9f);
    public static readonly Rgba NavBorder = new(0.1f, 0.9f, 1f);
    public static readonly Rgba Path = new(1f, 0.55f, 0.1f);

    /// <summary>
    /// A full circle takes 16 chords of 22.5° and a capsule's cap takes half as many over half the
    /// angle, so both are equally smooth.
    /// </summary>
    private const int CircleSegments = 16;
    private readonly List<PhysicsDebugShape> shapes = new();
    private readonly List<PhysicsDebugJoint> joints = new();
    private readonly List<DevViewLine> navBorder = new();
    /// <summary>
    /// Together with navVersion, the key of the cached border: it records which mesh, at which
    /// version, navBorder was traced from.
    /// </summary>
    private NavMesh? navFor;
    private int navVersion = -1;

    /// <summary>
    /// The same list instance is handed out by every Build, so its contents last only until the
    /// next call.
    /// </summary>
    public List<DevViewLine> Lines { get; } = new();

    /// <summary>Rebuilds <see cref="Lines"/> for the scene as it is now.</summary>
    public List<DevViewLine> Build(Scene scene)
    {
        Lines.Clear();
        shapes.Clear();
        joints.Clear();
        scene.Physics.CollectDebugShapes(shapes);
        foreach (var s in shapes) AddShape(s);
        scene.Physics.CollectDebugJoints(joints);
        foreach (var j in joints) AddJoint(j);
        AddNavigation(scene.Navigation);
        return Lines;
    }

    private void AddShape(in PhysicsDebugShape s)
    {
        // The first match wins: a static trigger shows as a trigger, and a sleeping kinematic body
        // as kinematic.
        var color = s.IsTrigger ? Trigger : s.IsStatic ? Static : s.IsKinematic ? Kinematic : s.IsSleeping ? Asleep : Moving;
        switch (s.Kind)
        {
            case PhysicsDebugShapeKind.Box:
                Box(s.Position, s.Rotation, s.Size * 0.5f, color);
                break;
            case PhysicsDebugShapeKind.Sphere:
                Circle(s.Position, s.Rotation, Vector3.UnitX, Vector3.UnitY, s.Radius, color);
                Circle(s.Position, s.Rotation, Vector3.UnitY, Vector3.UnitZ, s.Radius, color);
                Circle(s.Position, s.Rotation, Vector3.UnitZ, Vector3.UnitX, s.Radius, color);
                break;
            case PhysicsDebugShapeKind.Capsule:
                Capsule(s, color);
                break;
            // A hull with null or empty vertices matches no case and adds nothing, which keeps the
            // inverted starting bounds below from ever being drawn.
            case PhysicsDebugShapeKind.Hull when s.Vertices is { Length: > 0 } v:
                // The hull's own box in its frame: the outline a player would recognise without every triangle.
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var p in v)
                {
                    // Scaling comes before the bounds are taken, so a negative scale still yields
                    // a correct min and max.
                    var q = p * s.Scale;
                    min = Vector3.Min(min, q);
                    max = Vector3.Max(max, q);
                }
                // The vertices need not be centred on the body. If they span 0 to 2 along X, the
                // box's middle lies 1 along the body's rotated X axis from its position.
                var centre = s.Position + Vector3.Transform((min + max) * 0.5f, s.Rotation);
                Box(centre, s.Rotation, (max - min) * 0.5f, color);
                break;
        }
    }

    private void Capsule(in PhysicsDebugShape s, Rgba color)
    {
        // Height includes both caps: height 2 with radius 0.5 puts the cap centres 0.5 either side
        // of the middle. A height below the diameter gives 0, and the capsule is drawn as a
        // sphere.
        float half = MathF.Max(0f, s.Height * 0.5f - s.Radius);
        var up = Vector3.Transform(Vector3.UnitY, s.Rotation);
        var top = s.Position + up * half;
        var bottom = s.Position - up * half;
        Circle(top, s.Rotation, Vector3.UnitX, Vector3.UnitZ, s.Radius, color);
        Circle(bottom, s.Rotation, Vector3.UnitX, Vector3.UnitZ, s.Radius, color);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitZ })
        {
            var side = Vector3.Transform(axis, s.Rotation) * s.Radius;
            Lines.Add(new(top + side, bottom + side, color));
            Lines.Add(new(top - side, bottom - side, color));
            Arc(top, s.Rotation, axis, Vector3.UnitY, s.Radius, color);
            // The negated Y makes the lower cap bulge away from the upper one.
            Arc(bottom, s.Rotation, axis, -Vector3.UnitY, s.Radius, color);
        }
    }

    private void AddJoint(in PhysicsDebugJoint j)
    {
        Lines.Add(new(j.Anchor, j.ConnectedPosition, JointLink));
        const float axis = 0.18f;
        Lines.Add(new(j.Anchor, j.Anchor + Vector3.Transform(Vector3.UnitX, j.CurrentFrame) * axis, new Rgba(1f, 0.2f, 0.2f)));
        Lines.Add(new(j.Anchor, j.Anchor + Vector3.Transform(Vector3.UnitY, j.CurrentFrame) * axis, new Rgba(0.2f, 1f, 0.2f)));
        Lines.Add(new(j.Anchor, j.Anchor + Vector3.Transform(Vector3.UnitZ, j.CurrentFrame) * axis, new Rgba(0.3f, 0.4f, 1f)));
        // At 1.4 times the axis length, about 0.25, the goal still shows past the red X axis when
        // the joint has reached its target.
        if (!j.IsHinge) Lines.Add(new(j.Anchor, j.Anchor + Vector3.Transform(Vector3.UnitX, j.TargetFrame) * axis * 1.4f, JointGoal));
    }

    private void AddNavigation(NavMesh nav)
    {
        if (!nav.HasMesh) return;
        // The version alone is not enough, since two different meshes can carry the same number.
        if (nav != navFor || nav.Version != navVersion)
        {
            navFor = nav;
            navVersion = nav.Version;
            BuildBorder(nav.DebugData());
        }
        Lines.AddRange(navBorder);
        foreach (var agent in nav.agents)
        {
            if (!agent.IsActiveAndEnabled || !agent.HasPath) continue;
            var corners = agent.Corners;
            var lift = new Vector3(0f, 0.08f, 0f);
            // Starting at 1 pairs each corner with the one before it, so a path of fewer than two
            // corners draws nothing.
            for (int i = 1; i < corners.Count; i++) Lines.Add(new(corners[i - 1] + lift, corners[i] + lift, Path));
        }
    }

    /// <summary>The edges between walkable and blocked cells, just above the ground; rebuilt only when the grid changes.</summary>
    private void BuildBorder(NavMeshDebugData d)
    {
        navBorder.Clear();
        // Cells outside the grid count as blocked, so walkable cells on the rim get a border too.
        // The bounds tests must come before the row-by-row array lookup.
        bool Walk(int i, int j) => i >= 0 && j >= 0 && i < d.Width && j < d.Depth && d.Walkable[j * d.Width + i];
        float Y(int i, int j) => (Walk(i, j) ? d.Height[j * d.Width + i] : 0f) + 0.05f;
        for (int j = 0; j < d.Depth; j++)
            for (int i = 0; i < d.Width; i++)
            {
                if (!Walk(i, j)) continue;
                float x0 = d.Origin.X + i * d.CellSize, x1 = x0 + d.CellSize;
                // The origin is two-dimensional, and its Y holds the world's Z.
                float z0 = d.Origin.Y + j * d.CellSize, z1 = z0 + d.CellSize;
                float y = Y(i, j);
                // Only the walkable side of an edge adds it, at that cell's own height, so no edge
                // appears twice.
                if (!Walk(i - 1, j)) navBorder.Add(new(new(x0, y, z0), new(x0, y, z1), NavBorder));
                if (!Walk(i + 1, j)) navBorder.Add(new(new(x1, y, z0), new(x1, y, z1), NavBorder));
                if (!Walk(i, j - 1)) navBorder.Add(new(new(x0, y, z0), new(x1, y, z0), NavBorder));
                if (!Walk(i, j + 1)) navBorder.Add(new(new(x0, y, z1), new(x1, y, z1), NavBorder));
            }
    }

    private void Box(Vector3 centre, Quaternion rotation, Vector3 half, Rgba color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            // The three bits of k pick the signs of X, Y and Z: corner 5 (binary 101) is +X, −Y,
            // +Z.
            var local = new Vector3((k & 1) != 0 ? half.X : -half.X, (k & 2) != 0 ? half.Y : -half.Y, (k & 4) != 0 ? half.Z : -half.Z);
            c[k] = centre + Vector3.Transform(local, rotation);
        }
        // An edge joins two corners that differ in one bit. Taking it only from the corner where
        // that bit is clear gives each of the 12 edges once: corner 0 starts three, corner 7 none.
        for (int k = 0; k < 8; k++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((k & bit) == 0) Lines.Add(new(c[k], c[k | bit], color));
    }

    private void Circle(Vector3 centre, Quaternion rotation, Vector3 u, Vector3 v, float radius, Rgba color) =>
        Sweep(centre, rotation, u, v, radius, 0f, 2f * MathF.PI, CircleSegments, color);

    // Half a circle from +u through +v to −u: a capsule's cap.
    private void Arc(Vector3 centre, Quaternion rotation, Vector3 u, Vector3 v, float radius, Rgba color) =>
        Sweep(centre, rotation, u, v, radius, 0f, MathF.PI, CircleSegments / 2, color);

    /// <summary>
    /// Draws centre + u·cos + v·sin, so u and v must be perpendicular unit vectors for the curve to
    /// be round; it starts at u and turns towards v.
    /// </summary>
    private void Sweep(Vector3 centre, Quaternion rotation, Vector3 u, Vector3 v, float radius, float from, float to, int segments, Rgba color)
    {
        var wu = Vector3.Transform(u, rotation) * radius;
        var wv = Vector3.Transform(v, rotation) * radius;
        var last = centre + wu * MathF.Cos(from) + wv * MathF.Sin(from);
        for (int k = 1; k <= segments; k++)
        {
            // Computed afresh from k rather than summed up, so rounding does not build up and the
            // last chord ends at the end angle.
            float a = from + (to - from) * k / segments;
            var next = centre + wu * MathF.Cos(a) + wv * MathF.Sin(a);
            Lines.Add(new(last, next, color));
            last = next;
        }
    }
}
