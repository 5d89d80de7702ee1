namespace Ragbrawl.Platform;

/// <summary>
/// Marks the object whose colliders, down its whole hierarchy, make one ragdoll: they never collide with or trigger
/// each other. Without a marker up the hierarchy, a collider's group is the hierarchy's top, so marking matters
/// where several ragdolls share a parent.
/// </summary>
public interface IRagdollRoot
{
}
