namespace Ragbrawl.Platform;

/// <summary>
/// Marks a component field that a clone neither copies from the template nor remaps: a copy starts with null there.
/// For the engine objects a component makes for itself (a parked physics body, spare shapes, a particle buffer).
/// Reference-typed fields only.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class NotClonedAttribute : Attribute
{
}
