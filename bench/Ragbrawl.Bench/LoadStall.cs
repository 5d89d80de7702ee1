using Ragbrawl.Platform;

namespace Ragbrawl.Bench;

/// <summary>
/// The longest engine frame (physics and logic, no drawing) from the frame before a scene load through the first
/// second of the match it starts: the launch's first frames, each reload, the drop-in and the countdown.
/// </summary>
internal sealed class LoadStall
{
    private const double LiveSeconds = 1.0;
    private double previousMs;
    private bool watching = true;
    private double liveAt = -1;

    public double WorstMs { get; private set; }
    public string WorstNote { get; private set; } = "from no frame";

    /// <summary>After each frame: <paramref name="loadsBefore"/> is the engine's load count before it.</summary>
    public void Frame(Engine engine, int loadsBefore)
    {
        double ms = (engine.PhysicsSecondsLastFrame + engine.LogicSecondsLastFrame) * 1000.0;
        bool loaded = engine.SceneLoads != loadsBefore;
        if (loaded)
        {
            // The frame before the reload belongs to it too (the end panel's button, the last step of the old scene).
            Consider(previousMs, "the frame before a reload", 0, 0);
            watching = true;
            liveAt = -1;
        }
        if (watching)
            Consider(ms, loaded ? "a reload" : liveAt < 0 ? "the start of a match" : "the first second of live play",
                     engine.PhysicsSecondsLastFrame * 1000.0, engine.LogicSecondsLastFrame * 1000.0);
        if (watching && liveAt >= 0 && engine.Time.GameSeconds - liveAt >= LiveSeconds) watching = false;
        previousMs = ms;
    }

    /// <summary>The match is live this frame.</summary>
    public void Live(double gameSeconds)
    {
        if (watching && liveAt < 0) liveAt = gameSeconds;
    }

    private void Consider(double ms, string where, double physicsMs, double logicMs)
    {
        if (ms <= WorstMs) return;
        WorstMs = ms;
        WorstNote = physicsMs + logicMs > 0 ? $"at {where}: {physicsMs:0.0} ms physics, {logicMs:0.0} ms logic" : $"at {where}";
    }
}
