namespace Ragbrawl.Platform;

/// <summary>
/// The weapons' "frame-time loop for T s": inside one frame, run the body, add the frame's delta time to a sum
/// starting at 0, and repeat while the sum is below T. No frame passes inside it, so it is a burst of
/// repetitions whose count depends on the frame rate (6 passes for 0.1 s at 60 frames a second).
/// </summary>
public static class FrameTimeLoop
{
    /// <summary>Guard against a vanishing but non-zero delta time turning the burst into a hang.</summary>
    public const int MaxPasses = 10_000;

    /// <summary>
    /// Runs <paramref name="body"/> at least once and returns how many times it ran. A delta time of 0
    /// (time scale 0) or one that is not a number gives exactly one pass instead of an endless loop.
    /// </summary>
    public static int Run(float seconds, float frameDelta, Action body) => Run(seconds, frameDelta, body, static (run, _) => run());

    /// <summary>
    /// As <see cref="Run(float, float, Action)"/>, handing <paramref name="state"/> and the frame's delta time to a body
    /// that captures nothing (a static lambda), so that a burst started every attack makes no closure.
    /// </summary>
    public static int Run<TState>(float seconds, float frameDelta, TState state, Action<TState, float> body)
    {
        int passes = 0;
        // A 32-bit sum, as the weapons' timings were made with: at 240 frames a second a 0.2 s loop makes 49 passes,
        // where a sum in double with a tolerance made 48.
        float sum = 0f;
        bool advancing = float.IsFinite(frameDelta) && frameDelta > 0f;
        do
        {
            body(state, frameDelta);
            passes++;
            if (!advancing) break;
            sum += frameDelta;
        }
        while (sum < seconds && passes < MaxPasses);
        return passes;
    }
}
