namespace Ragbrawl.Platform;

/// <summary>The pointer's and the window's yes-or-no state in an <see cref="InputSnapshot"/>.</summary>
[Flags]
public enum PointerFlag
{
    None = 0,
    Present = 1,
    Held = 2,
    Down = 4,
    Up = 8,
    HasLastFrame = 16,
    Focused = 32,
}
