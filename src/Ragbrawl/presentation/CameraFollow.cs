using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Keeps the main camera at the offset from the human fighter it had at start, closing a fixed share of the gap
/// every frame. Disabling it (the win, the fighter's fall) freezes the camera where it is.
/// </summary>
public class CameraFollow : Behaviour
{
    public Transform target = null!;
    public Vector3 target_Offset;
    /// <summary>Share of the remaining distance covered per frame, clamped to [0, 1].</summary>
    public float FollowSpeed;

    protected override void Start() => target_Offset = Transform.Position - target.Position;

    protected override void Update()
    {
        var goal = target.Position + target_Offset;
        // A NaN speed would poison the camera's position for good: treat it as standing still.
        float t = float.IsNaN(FollowSpeed) ? 0f : Math.Clamp(FollowSpeed, 0f, 1f);
        var own = Transform.Position;
        Transform.Position = own + (goal - own) * t;
    }
}
