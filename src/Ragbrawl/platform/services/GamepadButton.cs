namespace Ragbrawl.Platform;

/// <summary>Gamepad face buttons by position, so any pad maps the same way.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button (A on most pads).</summary>
    South,
    East,
    West,
    North,
    Start,
}
