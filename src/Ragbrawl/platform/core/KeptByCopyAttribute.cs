namespace Ragbrawl.Platform;

/// <summary>
/// Marks a component field that a clone neither copies from the template nor remaps: a fresh copy starts with
/// null there, and a copy refilled from a destroyed one keeps what the destroyed one held. For engine objects
/// worth carrying from one life of a copy to the next (a parked physics body, spare shapes, material instances).
/// Reference-typed fields only.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptByCopyAttribute : Attribute
{
}
