namespace Ragbrawl.Platform;

/// <summary>
/// The two clocks: game time, scaled by <see cref="TimeScale"/> and stepped by the loop, and real time,
/// which ignores the scale. Both move only when a frame runs, so tests drive them by hand.
/// </summary>
public sealed class GameTime
{
    /// <summary>The one physics step, in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    private float frameDelta;
    private bool inFixedStep;
    private float timeScale = 1f;

    /// <summary>Game seconds since the engine started (scaled).</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Real seconds since the engine started (unscaled, unclamped).</summary>
    public double RealSeconds { get; private set; }

    /// <summary>The frame's game-time delta; inside a physics step, the step's.</summary>
    public float DeltaTime => inFixedStep ? FixedStep : frameDelta;

    /// <summary>
    /// The frame's game-time delta, inside a physics step too: for work that a step's handler starts on the frame's
    /// behalf (an attack set off by a trigger) and that the frame's rate must pace.
    /// </summary>
    public float FrameDeltaTime => frameDelta;

    /// <summary>The frame's delta before scaling (after the 1/3 s clamp).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The frame's real delta, unclamped.</summary>
    public float RealDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    public bool InFixedStep => inFixedStep;

    /// <summary>Frames completed so far; the current frame's number while it runs.</summary>
    public long FrameCount { get; private set; }

    /// <summary>1 in the first frame, 2 in the second; 0 before any frame, so work done at load sees the next frame as new.</summary>
    internal long FrameIndex { get; private set; }

    /// <summary>Scale of game time against real time: 0 pauses play, 1 is normal.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Everything the clocks hold, so that a recorded match can start again from the very same clock values.</summary>
    public ClockState Save() => new(GameSeconds, RealSeconds, FrameCount, FrameIndex, timeScale, frameDelta, UnscaledDeltaTime, RealDeltaTime);

    /// <summary>Puts the clocks back to a saved state (an engine that replays a match from its start).</summary>
    public void Restore(ClockState s)
    {
        GameSeconds = s.GameSeconds;
        RealSeconds = s.RealSeconds;
        FrameCount = s.FrameCount;
        FrameIndex = s.FrameIndex;
        TimeScale = s.TimeScale;
        frameDelta = s.FrameDelta;
        UnscaledDeltaTime = s.UnscaledDelta;
        RealDeltaTime = s.RealDelta;
    }

    internal void BeginFrame(float clampedDelta, float realDelta)
    {
        FrameIndex++;
        UnscaledDeltaTime = clampedDelta;
        RealDeltaTime = realDelta;
        frameDelta = clampedDelta * timeScale;
        GameSeconds += frameDelta;
        RealSeconds += realDelta;
    }

    internal void BeginFixedStep() => inFixedStep = true;

    internal void EndFixedStep() => inFixedStep = false;

    internal void EndFrame() => FrameCount++;
}
