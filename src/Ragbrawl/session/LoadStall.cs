using Ragbrawl.Platform;

namespace Ragbrawl.Session;

/// <summary>
/// The longest engine frames (physics and logic, no drawing) where loading can stall the game: from the launch's
/// first frame, and from the frame before each reload, through the first second of live play of the match that
/// follows (the title, the tap, the glide, the drop-in, the countdown, the weapons shown).
/// </summary>
public sealed class LoadStall
{
    private const double LiveSeconds = 1.0;
    private double previousMs;
    private bool watching = true;
    private bool launching = true;
    private double liveAt = -1;

    /// <summary>The longest frame from the launch through the first match's first second of live play.</summary>
    public double LaunchWorstMs { get; private set; }

    /// <summary>The longest frame from the one before a reload through the next match's first second of live play.</summary>
    public double ReloadWorstMs { get; private set; }

    public double WorstMs => Math.Max(LaunchWorstMs, ReloadWorstMs);

    /// <summary>The longest engine frame of all, watched or not.</summary>
    public double LongestMs { get; private set; }

    /// <summary>Where the longest of them came, and what it spent.</summary>
    public string WorstNote { get; private set; } = "from no frame";

    /// <summary>After each engine frame: whether it loaded a scene, and whether the match is live after it.</summary>
    public void Frame(Engine engine, bool loaded, bool live)
    {
        double physicsMs = engine.PhysicsSecondsLastFrame * 1000.0, logicMs = engine.LogicSecondsLastFrame * 1000.0;
        double ms = physicsMs + logicMs;
        LongestMs = Math.Max(LongestMs, ms);
        if (loaded)
        {
            launching = false;
            // The frame before the reload belongs to it too (the end panel's button, the last step of the old scene).
            Consider(previousMs, "the frame before a reload", 0, 0);
            watching = true;
            liveAt = -1;
        }
        if (watching)
        {
            string where = loaded ? "a reload" : liveAt < 0 ? launching ? "the launch" : "the start of a match" : "the first second of live play";
            Consider(ms, where, physicsMs, logicMs);
            if (live && liveAt < 0) liveAt = engine.Time.GameSeconds;
            if (liveAt >= 0 && engine.Time.GameSeconds - liveAt >= LiveSeconds) watching = false;
        }
        previousMs = ms;
    }

    private void Consider(double ms, string where, double physicsMs, double logicMs)
    {
        if (ms > WorstMs) WorstNote = physicsMs + logicMs > 0 ? $"at {where}: {physicsMs:0.0} ms physics, {logicMs:0.0} ms logic" : $"at {where}";
        if (launching) LaunchWorstMs = Math.Max(LaunchWorstMs, ms);
        else ReloadWorstMs = Math.Max(ReloadWorstMs, ms);
    }
}
