/*
 * Exclusive interaction states for a button; a default-initialised value is Normal.
 */
namespace Ragbrawl.Platform;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
