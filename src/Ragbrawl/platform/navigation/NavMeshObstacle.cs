namespace Ragbrawl.Platform;

/// <summary>Marks the colliders on its object as obstacles that carve the navigation mesh (agent radius kept clear).</summary>
public sealed class NavMeshObstacle : Component
{
}
