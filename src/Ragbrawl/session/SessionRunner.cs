using System.Diagnostics;
using Ragbrawl.Platform;

namespace Ragbrawl.Session;

/// <summary>
/// Runs matches without anyone at the keyboard and writes down what happened: each match from its scene's load to
/// a win, a fail or the time limit, then Next or Retry (by the autopilot) or a reload, until the asked number of
/// matches is done. The window host can call <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around its own
/// frames; <see cref="RunHeadless"/> runs fixed 1/60 s frames as fast as the CPU allows.
/// </summary>
public sealed class SessionRunner
{
    public const float FrameSeconds = 1f / 60f;

    private readonly Engine engine;
    private readonly SessionSettings settings;
    private readonly List<double> frameMs = new(1 << 16);
    private readonly List<double> stepMs = new(1 << 16);
    private long allocatedBytes;
    private Scene? scene;
    private MatchRecord? current;
    private MatchRecord? eventsGoTo;
    private double sceneStart;
    private double tapAt = -1;
    private bool tapPanelWasUp;
    private bool finished;

    public SessionRunner(Engine engine, SessionSettings settings)
    {
        this.engine = engine;
        this.settings = settings;
        Report = new SessionReport { Seed = settings.Seed };
        Autopilot = settings.Autoplay ? new Autopilot(engine) : null;
        engine.Outside.Outbox.Sent += e =>
        {
            if (eventsGoTo != null && e.Service == PublisherAnalytics.ServiceName && e.Event.StartsWith("level_", StringComparison.Ordinal))
                eventsGoTo.Events++;
        };
        // The first scene was built with the engine: its match starts at the engine's start.
        BeginMatch(engine.Time.GameSeconds);
    }

    public SessionReport Report { get; }

    public Autopilot? Autopilot { get; }

    /// <summary>Every asked-for match has ended.</summary>
    public bool Done { get; private set; }

    public void BeforeFrame() => Autopilot?.BeforeFrame();

    /// <summary>Looks at the scene after a frame: a new match, the tap, the match going live, an outcome, the time limit.</summary>
    public void AfterFrame()
    {
        if (Done) return;
        double now = engine.Time.GameSeconds;
        if (engine.Scene != scene) BeginMatch(now);
        var gm = Gamemanager.ea;
        if (gm == null || gm.Scene != scene || !gm.HasStarted || current == null) return;

        if (current.Level < 0) current.Level = engine.Store.GetInt("Level");
        if (tapPanelWasUp && !gm.GameplayPanel.ActiveSelf && tapAt < 0) tapAt = now;
        tapPanelWasUp = gm.GameplayPanel.ActiveSelf;
        if (tapAt >= 0 && current.TapToLiveSeconds == 0 && gm.Touch.ActiveSelf) current.TapToLiveSeconds = now - tapAt;

        if (finished) return;
        string? outcome = gm.WinPanel.ActiveSelf ? "win" : gm.FailPanel.ActiveSelf ? "fail" : null;
        if (outcome == null && settings.MaxSeconds is float limit && now - sceneStart >= limit - 1e-6) outcome = "timeout";
        if (outcome == null) return;

        finished = true;
        current.Outcome = outcome;
        current.GameSeconds = now - sceneStart;
        if (gm.GetComponent<MatchStats>() is { } stats) current.CopyFrom(stats);
        Report.Matches.Add(current);
        if (Report.Matches.Count >= settings.Matches)
        {
            Done = true;
            return;
        }
        // Win and fail wait for the autopilot's Next or Retry; nobody presses them without it, nor after a timeout.
        if (Autopilot == null || outcome == "timeout") engine.ReloadScene();
    }

    /// <summary>Fixed frames of 1/60 s, as fast as the CPU allows, until the run is done or <paramref name="stop"/> says so.</summary>
    public SessionReport RunHeadless(Func<bool>? stop = null)
    {
        while (!Done && (stop == null || !stop())) TimedFrame();
        Finish();
        return Report;
    }

    /// <summary>One measured frame: the autopilot's input, the frame, then the bookkeeping.</summary>
    public void TimedFrame()
    {
        BeforeFrame();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        engine.Frame(FrameSeconds);
        long end = Stopwatch.GetTimestamp();
        allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - alloc;
        frameMs.Add((end - start) * 1000.0 / Stopwatch.Frequency);
        if (engine.StepsLastFrame > 0)
            stepMs.Add(engine.StepTicksLastFrame * 1000.0 / Stopwatch.Frequency / engine.StepsLastFrame);
        AfterFrame();
    }

    /// <summary>Closes a match cut short (the window closed, Ctrl-C) as a timeout and fills in the perf figures.</summary>
    public void Finish()
    {
        if (current != null && !finished)
        {
            finished = true;
            current.GameSeconds = engine.Time.GameSeconds - sceneStart;
            if (Gamemanager.ea is { } gm && gm.Scene == scene && gm.GetComponent<MatchStats>() is { } stats) current.CopyFrom(stats);
            Report.Matches.Add(current);
        }
        var perf = Report.Perf;
        perf.Frames = frameMs.Count;
        perf.PhysicsSteps = engine.TotalPhysicsSteps;
        perf.FrameMsMedian = Quantile(frameMs, 0.5);
        perf.FrameMsP99 = Quantile(frameMs, 0.99);
        perf.StepMsMedian = Quantile(stepMs, 0.5);
        perf.AllocBytesPerFrame = frameMs.Count > 0 ? (double)allocatedBytes / frameMs.Count : 0;
    }

    private void BeginMatch(double now)
    {
        scene = engine.Scene;
        sceneStart = now;
        tapAt = -1;
        tapPanelWasUp = false;
        finished = false;
        current = new MatchRecord { Level = -1 };
        eventsGoTo = current;
        if (Autopilot != null) Autopilot.ContinueAfterMatch = Report.Matches.Count + 1 < settings.Matches;
    }

    private static double Quantile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
