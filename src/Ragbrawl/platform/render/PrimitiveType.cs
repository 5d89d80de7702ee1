/*
 * Numbers its shape kinds from Box = 0, so inserting one renumbers those after it.
 */
namespace Ragbrawl.Platform;

public enum PrimitiveType
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Custom,
}
