/*
 * Selects the form an Image takes; its Shape starts as Solid.
 */
namespace Ragbrawl.Platform;

public enum ImageShape
{
    Solid,
    Rounded,
    Circle,
    Textured,
}
