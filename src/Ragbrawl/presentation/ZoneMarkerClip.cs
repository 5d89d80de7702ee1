using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Ends a hit zone's floor marker at the first block ahead. The zone itself is a trigger and reaches through a block,
/// but a blow or a shot does not, and a lane painted on across the block and the floor behind it read as a reach the
/// fighter does not have. Only the look changes: the marker's length, from its near edge to the block. The blocks are
/// the level's <see cref="NavMeshObstacle"/> boxes, which never move; they are met by plain geometry, not by a physics
/// query, so that what is drawn never touches play.
/// </summary>
public sealed class ZoneMarkerClip : Behaviour
{
    /// <summary>The fighter's main body: the look leaves from it, along its heading.</summary>
    public Transform Body = null!;
    /// <summary>The marker's near and far edges ahead of the body, in the body's local units (metres unless it is scaled).</summary>
    public float Near;
    public float Far;
    /// <summary>Height above the marker at which the look meets the blocks.</summary>
    public float RayHeight = 0.3f;

    private List<(Vector3 Centre, Quaternion Rotation, Vector3 Half)> blocks = new();
    private Vector3 fullScale;
    private Vector3 fullPosition;

    protected override void Awake()
    {
        fullScale = Transform.LocalScale;
        fullPosition = Transform.LocalPosition;
    }

    // The marker first shows once the match is under way, when the level on show is the one whose blocks count.
    protected override void Start()
    {
        // A list of its own, also in a copy of a marker that had started.
        blocks = new List<(Vector3, Quaternion, Vector3)>();
        foreach (var obstacle in Scene.FindAll<NavMeshObstacle>())
        {
            var box = obstacle.GetComponent<BoxCollider>();
            if (box == null || !box.IsActiveAndEnabled) continue;
            var t = obstacle.Transform;
            var scale = t.LossyScale;
            blocks.Add((t.Position + Vector3.Transform(box.Center * scale, t.Rotation), t.Rotation, Vector3.Abs(box.Size * scale) * 0.5f));
        }
    }

    protected override void Update()
    {
        float depth = Far - Near;
        if (depth <= 0f) return;
        var forward = Body.Forward;
        forward.Y = 0f;
        float reach = Far;
        if (forward.LengthSquared() > 1e-6f)
        {
            forward = Vector3.Normalize(forward);
            float perMetre = Body.LossyScale.Z != 0f ? 1f / Body.LossyScale.Z : 1f;
            var origin = Body.Position;
            origin.Y = Transform.Position.Y + RayHeight;
            float nearest = Far / perMetre;
            foreach (var (centre, rotation, half) in blocks)
                if (Enters(origin, forward, centre, rotation, half, out float at) && at < nearest) nearest = at;
            reach = Math.Clamp(nearest * perMetre, Near, Far);
        }
        float share = (reach - Near) / depth;
        var scaled = new Vector3(fullScale.X, fullScale.Y, fullScale.Z * share);
        var placed = new Vector3(fullPosition.X, fullPosition.Y, fullPosition.Z - (1f - share) * depth * 0.5f);
        if (Transform.LocalScale != scaled) Transform.LocalScale = scaled;
        if (Transform.LocalPosition != placed) Transform.LocalPosition = placed;
    }

    /// <summary>Where a ray first meets a turned box (slab test in the box's own frame); false when it misses or starts inside.</summary>
    public static bool Enters(Vector3 origin, Vector3 direction, Vector3 centre, Quaternion rotation, Vector3 half, out float distance)
    {
        distance = 0f;
        var inverse = Quaternion.Inverse(rotation);
        var o = Vector3.Transform(origin - centre, inverse);
        var d = Vector3.Transform(direction, inverse);
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        if (enter < 0f) return false;
        distance = enter;
        return true;
    }
}
