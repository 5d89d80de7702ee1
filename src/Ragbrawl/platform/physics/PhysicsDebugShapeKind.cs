/*
 * Selects which of a PhysicsDebugShape's size fields apply, such as Vertices and Scale for Hull.
 */
namespace Ragbrawl.Platform;

public enum PhysicsDebugShapeKind
{
    Box,
    Sphere,
    Capsule,
    Hull,
}
