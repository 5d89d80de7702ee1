namespace Ragbrawl.Platform;

/// <summary>
/// Marks an object whose colliders, at and below it, form one group that never touches itself: a ragdoll's parts,
/// its sensors and what it holds, or the loose pieces of one broken thing. The nearest marked object above a collider
/// is its group; with none, the collider goes with the topmost rigid body above it (a loose body is one group with
/// what hangs under it), and with no body either, with the rest of its hierarchy. Triggers follow the same groups:
/// a sensor never reports its own ragdoll.
/// </summary>
public sealed class CollisionGroup : Component
{
}
