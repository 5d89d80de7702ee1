namespace Ragbrawl.Replays;

/// <summary>What changed since the last frame, in the one byte each recorded frame starts with.</summary>
[Flags]
internal enum FrameBits : byte
{
    None = 0,
    Delta = 1,
    Keys = 2,
    Pointer = 4,
    PointerState = 8,
    Screen = 16,
    Pads = 32,
}
