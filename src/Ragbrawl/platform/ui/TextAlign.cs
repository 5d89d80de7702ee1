/*
 * Horizontal placement of a Label's text; zero is Left, but Label starts at Center.
 */
namespace Ragbrawl.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
