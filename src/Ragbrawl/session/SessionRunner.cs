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
    private readonly SoakMonitor monitor;
    private readonly PartyGame? party;
    private readonly TimingHistogram frameMs = new();
    private readonly TimingHistogram stepMs = new();
    private readonly OnScreenMeter onScreen = new();
    private long allocatedBytes;
    private Scene? scene;
    private MatchRecord? current;
    private MatchRecord? eventsGoTo;
    private double sceneStart;
    private readonly long startedAt = Stopwatch.GetTimestamp();
    private readonly double playedSecondsAtStart;
    private double tapAt = -1;
    private bool tapPanelWasUp;
    private bool finished;

    public SessionRunner(Engine engine, SessionSettings settings)
    {
        this.engine = engine;
        this.settings = settings;
        Report = new SessionReport { Seed = settings.Seed };
        Autopilot = settings.Autoplay ? new Autopilot(engine) : null;
        monitor = new SoakMonitor(engine);
        settings.Recorder?.Attach(this, settings.MaxSeconds);
        party = settings.Party is { IsParty: true } p ? p : null;
        if (party != null)
        {
            // Every player is on the autopilot; the monitor files each scene under the party's own level.
            if (Autopilot != null) party.Source = Autopilot;
            monitor.ShownLevel = () => party.Level;
        }
        engine.Outside.Outbox.Sent += e =>
        {
            if (eventsGoTo != null && e.Service == PublisherAnalytics.ServiceName &&
                (e.Event.StartsWith("level_", StringComparison.Ordinal) || e.Event.StartsWith("party_", StringComparison.Ordinal)))
                eventsGoTo.Events++;
        };
        playedSecondsAtStart = engine.Time.RealSeconds;
        engine.SceneUnloading += Unloading;
        // The first scene was built with the engine: its match starts at the engine's start.
        BeginMatch(engine.Time.GameSeconds);
    }

    public SessionReport Report { get; }

    /// <summary>Raised when a match's entry is complete and goes into the report (its outcome, or the run cut short).</summary>
    public event Action<MatchRecord>? MatchEnded;

    public Autopilot? Autopilot { get; }

    /// <summary>What the run's fault watch has seen so far.</summary>
    public SoakMonitor Monitor => monitor;

    /// <summary>Every asked-for match has ended.</summary>
    public bool Done { get; private set; }

    /// <summary>An exception escaped a frame and ended the run early.</summary>
    public bool Crashed { get; private set; }

    public void BeforeFrame() => Autopilot?.BeforeFrame();

    /// <summary>Looks at the scene after a frame: a new match, the tap, the match going live, an outcome, the time limit.</summary>
    public void AfterFrame()
    {
        // Before a new scene is taken in below: the engine's own frame, and whether it loaded one, for the stall figures.
        wasLive = IsLive();
        stall.Frame(engine, engine.Scene != scene, wasLive);
        if (Done) return;
        double now = engine.Time.GameSeconds;
        // Before a new scene is taken in: its counts are due after its own first frame, not this one.
        monitor.AfterFrame();
        if (engine.Scene != scene) BeginMatch(now);
        onScreen.AfterFrame(engine);
        var gm = Gamemanager.ea;
        if (gm == null || gm.Scene != scene || !gm.HasStarted || current == null) return;

        // The party's level, not the solo one, from the first round on, even when the title chose the party.
        if (current.Level < 0) current.Level = gm.Party?.Party.Level ?? engine.Store.GetInt("Level");
        if (tapPanelWasUp && !gm.GameplayPanel.ActiveSelf && tapAt < 0) tapAt = now;
        // A party round begins in its scene's first frame, with no title to tap.
        if (gm.Party != null && tapAt < 0) tapAt = sceneStart;
        tapPanelWasUp = gm.GameplayPanel.ActiveSelf;
        if (tapAt >= 0 && current.TapToLiveSeconds == 0 && gm.Touch.ActiveSelf) current.TapToLiveSeconds = now - tapAt;

        if (finished) return;
        var round = gm.Party?.Result;
        string? outcome = round != null ? RoundOutcome(round) : gm.WinPanel.ActiveSelf ? "win" : gm.FailPanel.ActiveSelf ? "fail" : null;
        if (outcome == null && settings.MaxSeconds is float limit && now - sceneStart >= limit - 1e-6) outcome = "timeout";
        if (outcome == null) return;

        finished = true;
        monitor.MatchEnded();
        current.Outcome = outcome;
        current.Begun = Begun(gm);
        if (gm.Party != null) TakeRound(current, gm.Party);
        current.GameSeconds = now - sceneStart;
        current.OnScreenShare = onScreen.Share;
        if (gm.GetComponent<MatchStats>() is { } stats) current.CopyFrom(stats);
        AddMatch(current);
        if (Report.Matches.Count >= settings.Matches)
        {
            Done = true;
            return;
        }
        // Win and fail wait for the autopilot's Next or Retry; nobody presses them without it, nor after a timeout.
        if ((Autopilot == null && !settings.PlayersGame) || outcome == "timeout") engine.ReloadScene();
    }

    /// <summary>Fixed frames of 1/60 s, as fast as the CPU allows, until the run is done or <paramref name="stop"/> says so.</summary>
    public SessionReport RunHeadless(Func<bool>? stop = null)
    {
        try
        {
            while (!Done && (stop == null || !stop())) TimedFrame();
        }
        catch (Exception e) when (engine.ContinueAfterFaults)
        {
            // The game on the desktop: a fault that escapes the frame (the physics engine's own) ends the run, but the
            // report still says what happened up to it.
            engine.Log.Error($"The run stopped on an exception at {engine.Time.GameSeconds:F2} s: {e}");
            monitor.Crashed(e);
            Crashed = true;
        }
        Finish();
        return Report;
    }

    /// <summary>One measured frame: the autopilot's input, the frame, then the bookkeeping.</summary>
    public void TimedFrame()
    {
        BeforeFrame();
        int loads = engine.SceneLoads;
        int collections = GC.CollectionCount(0);
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        engine.Frame(FrameSeconds);
        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc;
        allocatedBytes += allocated;
        if (engine.SceneLoads != loads)
        {
            reloads++;
            reloadBytes += allocated;
        }
        // A frame that began in live play and loaded nothing: a collection there is one the player could feel.
        else if (wasLive) liveCollections += GC.CollectionCount(0) - collections;
        Measured((end - start) * 1000.0 / Stopwatch.Frequency);
        AfterFrame();
    }

    /// <summary>
    /// One frame's cost into the perf figures: the engine's frame headless, the whole frame (drawing and the swap
    /// included) in the window, whose host calls this after each frame it shows; <paramref name="engineRan"/> is false
    /// for a frame shown without an engine frame (a hit-stop's held picture), whose steps are the last frame's.
    /// </summary>
    public void Measured(double frameMilliseconds, bool engineRan = true)
    {
        frameMs.Add(frameMilliseconds);
        frameMsWorst = Math.Max(frameMsWorst, frameMilliseconds);
        if (frameMilliseconds > HitchMs) framesOver33Ms++;
        if (engineRan && engine.StepsLastFrame > 0)
            stepMs.Add(engine.StepTicksLastFrame * 1000.0 / Stopwatch.Frequency / engine.StepsLastFrame);
    }

    /// <summary>Two frames at 60 Hz: a frame longer than this shows as a hitch.</summary>
    public const double HitchMs = 33.0;

    private double frameMsWorst;
    private readonly LoadStall stall = new();
    private long reloads, reloadBytes, liveCollections;
    private bool wasLive;

    /// <summary>The match is being fought: its fighters steered, no end panel up.</summary>
    private bool IsLive() =>
        Gamemanager.ea is { } gm && gm.Scene == engine.Scene && gm.Touch.ActiveSelf && !gm.WinPanel.ActiveSelf && !gm.FailPanel.ActiveSelf;

    private long framesOver33Ms;

    /// <summary>Closes a match cut short (the window closed, Ctrl-C, the frame limit) as "stopped" and fills in the perf figures.</summary>
    public void Finish()
    {
        if (current != null && !finished) Stop(current);
        var perf = Report.Perf;
        perf.Frames = frameMs.Count;
        perf.PhysicsSteps = engine.TotalPhysicsSteps;
        perf.FrameMsMedian = frameMs.Quantile(0.5);
        perf.FrameMsP99 = frameMs.Quantile(0.99);
        perf.StepMsMedian = stepMs.Quantile(0.5);
        perf.WallSeconds = Stopwatch.GetElapsedTime(startedAt).TotalSeconds;
        perf.GameSeconds = engine.Time.RealSeconds - playedSecondsAtStart;
        perf.FrameMsWorst = frameMsWorst;
        perf.FramesOver33Ms = framesOver33Ms;
        perf.EngineFrameMsWorst = stall.LongestMs;
        perf.LaunchStallMs = stall.LaunchWorstMs;
        perf.LoadStallMs = stall.ReloadWorstMs;
        perf.ReloadAllocBytes = reloads > 0 ? reloadBytes / reloads : 0;
        perf.LiveCollections = liveCollections;
        perf.MachineLoad = MachineLoad();
        perf.Cores = Environment.ProcessorCount;
        perf.AllocBytesPerFrame = frameMs.Count > 0 ? (double)allocatedBytes / frameMs.Count : 0;
        if (Report.Summary != null || settings.PlayersGame) return;
        // The last heap figure comes before the fresh scenes that the reloads are compared with: those engines are
        // garbage once counted, but the game's singletons point at the newest of them until another scene loads.
        bool reloaded = monitor.Loads.Count > 1;
        if (reloaded && Done && !Crashed) monitor.MeasureAfterLastMatch();
        Func<int, SceneCounts> fresh = !reloaded ? _ => default
            : party != null ? level => party.AtLevel(level, () => monitor.FreshStart(level))
            : monitor.FreshStart;
        Report.Summary = SoakSummary.From(Report.Matches, monitor, fresh);
        if (party != null) Report.Summary.SetsWon = party.SetsWon[..party.Players];
        var gen0 = monitor.Gen0PerMatch;
        int tenth = Math.Max(1, gen0.Count / 10);
        perf.HeapBytesAfterMatch10 = monitor.HeapBytesAfterBaseline;
        perf.HeapBytesAfterLastMatch = monitor.HeapBytesAfterLast;
        perf.Gen0PerMatchFirstTenth = gen0.Count == 0 ? 0 : gen0.Take(tenth).Average();
        perf.Gen0PerMatchLastTenth = gen0.Count == 0 ? 0 : gen0.Skip(gen0.Count - tenth).Average();
    }

    /// <summary>Ends the match cut short as <see cref="MatchRecord.Stopped"/>, with what its scene counted up to now.</summary>
    private void Stop(MatchRecord record)
    {
        finished = true;
        record.GameSeconds = engine.Time.GameSeconds - sceneStart;
        record.OnScreenShare = onScreen.Share;
        if (Gamemanager.ea is { } gm && gm.Scene == scene)
        {
            if (gm.GetComponent<MatchStats>() is { } stats) record.CopyFrom(stats);
            if (gm.Party != null) TakeRound(record, gm.Party);
            record.Begun = Begun(gm);
        }
        AddMatch(record);
    }

    /// <summary>
    /// A match left for a new scene before it had an outcome (the pause menu's Retry, the R key) ends as stopped, so
    /// that it has its entry and its replay; a title or lobby left before anyone played has neither.
    /// </summary>
    private void Unloading(Scene unloading)
    {
        if (Done || finished || current == null || unloading != scene) return;
        if (Gamemanager.ea is not { } gm || gm.Scene != scene || !Begun(gm)) return;
        Stop(current);
        if (Report.Matches.Count >= settings.Matches) Done = true;
    }

    /// <summary>The title was tapped, or the party round began: the lobby and the title both live on the gameplay panel.</summary>
    private static bool Begun(Gamemanager gm) => gm.HasStarted && !gm.GameplayPanel.ActiveSelf;

    /// <summary>
    /// The entry is complete: the events sent after it (the next scene's load among them) belong to no match, so that
    /// the entry is the same whether the run goes on or a replay of the match alone stops here.
    /// </summary>
    private void AddMatch(MatchRecord record)
    {
        eventsGoTo = null;
        Report.Matches.Add(record);
        MatchEnded?.Invoke(record);
    }

    /// <summary>The one-minute load average from /proc/loadavg; 0 where there is none (not Linux, or unreadable).</summary>
    private static double MachineLoad()
    {
        try
        {
            string text = File.ReadAllText("/proc/loadavg");
            int space = text.IndexOf(' ');
            return double.TryParse(space > 0 ? text[..space] : text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double load) ? load : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>A round a player won is a "win", one an AI fighter won a "fail", else a "draw".</summary>
    private static string RoundOutcome(RoundResult r) => r.Winner != null ? "win" : r.AiWon ? "fail" : "draw";

    /// <summary>The round's winner and each player's side of it; a round cut short by the time limit is a draw.</summary>
    private static void TakeRound(MatchRecord record, PartyMatch match)
    {
        if (match.Result is { } r)
        {
            record.Winner = r.WinnerName;
            record.Players = (PlayerOutcome[])r.Outcomes.Clone();
            return;
        }
        record.Winner = "draw";
        record.Players = new PlayerOutcome[match.Panels.Count];
        for (int i = 0; i < record.Players.Length; i++)
            record.Players[i] = new PlayerOutcome { Outcome = match.PlayerFighter(i).Life ? "standing" : "out", Kills = match.KillsOf(i) };
    }

    private void BeginMatch(double now)
    {
        scene = engine.Scene;
        sceneStart = now;
        tapAt = -1;
        tapPanelWasUp = false;
        finished = false;
        current = new MatchRecord { Level = -1 };
        monitor.SceneLoaded(scene, Report.Matches.Count);
        monitor.MatchStarted();
        eventsGoTo = current;
        if (Autopilot != null) Autopilot.ContinueAfterMatch = Report.Matches.Count + 1 < settings.Matches;
    }
}
