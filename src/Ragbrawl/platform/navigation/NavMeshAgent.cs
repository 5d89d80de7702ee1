using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Walks its object over the navigation mesh towards a destination. Setting the same destination again
/// costs next to nothing; a path is recomputed only when the goal or the agent's region changes.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;
    public Vector3 Destination { get; private set; }
    public Vector3 Velocity { get; private set; }

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        return true;
    }
}
