using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>One gamepad's state in an <see cref="InputSnapshot"/>: buttons as bit masks by <see cref="GamepadButton"/>.</summary>
public readonly record struct PadSnapshot(bool Connected, Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger,
    int Held, int Pressed);
