using System.Numerics;
using Ragbrawl.Platform;

/// <summary>Keeps the main camera at a fixed offset from the human fighter. Placeholder: the presentation engineer fills it in.</summary>
public class CameraFollow : Behaviour
{
    public Transform target = null!;
    public Vector3 target_Offset;
    public float FollowSpeed;
}
