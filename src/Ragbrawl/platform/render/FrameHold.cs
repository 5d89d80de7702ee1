namespace Ragbrawl.Platform;

/// <summary>
/// A hit-stop: the picture held still for a moment of real time. The game asks for one (<see cref="Request"/>); a host
/// that draws takes it (<see cref="Take"/>) and, while it lasts, shows the last picture without running the engine's
/// frame, then leaves the held time out of the next frame's delta time. Play never sees it: a headless run never
/// takes it, and a seed plays out the same with or without it.
/// </summary>
public sealed class FrameHold
{
    /// <summary>The longest hold one request may ask for, so a burst of kills cannot freeze the game.</summary>
    public const float MaxSeconds = 0.1f;

    /// <summary>Seconds asked for and not taken yet.</summary>
    public float Pending { get; private set; }

    /// <summary>Asks for the picture to be held for <paramref name="seconds"/>; requests that overlap hold for the longest, not the sum.</summary>
    public void Request(float seconds)
    {
        if (!(seconds > 0f)) return;
        Pending = MathF.Max(Pending, MathF.Min(seconds, MaxSeconds));
    }

    /// <summary>The hold asked for since the last take, or 0; clears it.</summary>
    public float Take()
    {
        float s = Pending;
        Pending = 0f;
        return s;
    }
}
