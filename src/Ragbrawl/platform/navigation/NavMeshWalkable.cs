namespace Ragbrawl.Platform;

/// <summary>Marks the colliders on its object as ground that the navigation mesh is built from at scene load.</summary>
public sealed class NavMeshWalkable : Component
{
}
