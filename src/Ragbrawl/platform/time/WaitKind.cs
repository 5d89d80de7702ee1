namespace Ragbrawl.Platform;

/// <summary>The clock a <see cref="Wait"/> counts on, or the next frame.</summary>
public enum WaitKind : byte
{
    NextFrame,
    GameSeconds,
    RealSeconds,
}
