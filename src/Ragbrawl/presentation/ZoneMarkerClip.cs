using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Ends a hit zone's floor marker at the first obstacle ahead. The zone itself is a trigger and reaches through a block,
/// but a blow or a shot does not, and a lane painted on across the block and the floor behind it read as a reach the
/// fighter does not have. Only the look changes: the marker's length, from its near edge to the block.
/// </summary>
public sealed class ZoneMarkerClip : Behaviour
{
    /// <summary>The fighter's main body: the ray leaves from it, along its heading.</summary>
    public Transform Body = null!;
    /// <summary>The marker's near and far edges ahead of the body, in the body's local units (metres unless it is scaled).</summary>
    public float Near;
    public float Far;
    /// <summary>Height above the marker at which the ray looks for blocks.</summary>
    public float RayHeight = 0.3f;
    /// <summary>The layers of the arena's blocks.</summary>
    public int ObstacleMask = 1;

    private Vector3 fullScale;
    private Vector3 fullPosition;

    protected internal override void Awake()
    {
        fullScale = Transform.LocalScale;
        fullPosition = Transform.LocalPosition;
    }

    protected internal override void Update()
    {
        float depth = Far - Near;
        if (depth <= 0f) return;
        var forward = Body.Forward;
        forward.Y = 0f;
        float reach = Far;
        if (forward.LengthSquared() > 1e-6f)
        {
            var origin = Body.Position;
            origin.Y = Transform.Position.Y + RayHeight;
            float perMetre = LocalUnitsPerMetre();
            if (Scene.Physics.Raycast(origin, forward, out var hit, Far / perMetre, ObstacleMask) && hit.Collider.GetComponent<NavMeshObstacle>() != null)
                reach = Math.Clamp(hit.Distance * perMetre, Near, Far);
        }
        float share = (reach - Near) / depth;
        var scale = new Vector3(fullScale.X, fullScale.Y, fullScale.Z * share);
        var position = new Vector3(fullPosition.X, fullPosition.Y, fullPosition.Z - (1f - share) * depth * 0.5f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.LocalPosition != position) Transform.LocalPosition = position;
    }

    // The marker's local position is in the body's units; the body may be scaled.
    private float LocalUnitsPerMetre()
    {
        float z = Body.LossyScale.Z;
        return z != 0f ? 1f / z : 1f;
    }
}
