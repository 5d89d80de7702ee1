namespace Ragbrawl.Platform;

/// <summary>The clocks' values at one moment (<see cref="GameTime.Save"/>): delayed calls and sequences compare absolute times.</summary>
public readonly record struct ClockState(double GameSeconds, double RealSeconds, long FrameCount, long FrameIndex, float TimeScale,
    float FrameDelta, float UnscaledDelta, float RealDelta);
