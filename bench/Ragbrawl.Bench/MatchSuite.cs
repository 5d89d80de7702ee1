using System.Diagnostics;
using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Bench;

/// <summary>
/// Headless autoplay on the real scene for 120 game seconds (matches back to back: the autopilot watches the AI fighters for 45 s before it joins in, so about two matches): speed against real time, the cost of a frame
/// (game logic and physics) and of a physics step, bytes allocated per frame once live (and from 20 s into a match, and the
/// share of frames that allocate nothing), and the game's step against
/// Jitter2's bare step for the same bodies: the Jitter2 world's own step is timed inside each of the game's steps, less
/// the time the game's collision callback takes inside it, so the two are measured side by side on the same bodies,
/// contacts and joints (the joints' drives, solved by Jitter2, count on both sides). (A twin engine cannot run beside the
/// match: the game's singletons, <c>Gamemanager.ea</c> and the like, are one per process.) The log writes to a real
/// file and a standard-error writer as the game's does, since the game logs diagnostic lines on its normal path.
/// </summary>
public sealed class MatchSuite : IBenchSuite
{
    public const float MatchSeconds = 120f;
    public const int Seed = 7;
    private const float WarmupSeconds = 3f;
    // Allocation counts in a match's live phase from this long after it went live (the drop-in and the first
    // pick-ups are over), never in a frame that loaded a scene.
    private const float SteadyAfterLive = 1f;
    // Each match is a fresh scene: its first copies past those made ahead, Jitter2's tables and the weapons' first pick-ups are new,
    // and the first seconds of play build them. From this long after going live a match has met most of what it makes.
    private const float WarmAfterLive = 20f;

    public string Name => "match";

    public void Run(BenchReport report) => GameLogInTemp.Run("match", log => Run(report, log));

    private static void Run(BenchReport report, GameLog log)
    {
        Warmup(log);
        var settings = new SessionSettings { Autoplay = true, Matches = 1000, MaxSeconds = MatchSeconds, Seed = Seed };
        var match = NewMatch(settings, log);

        var frames = new List<double>(8000);
        var steps = new List<double>(8000);
        var bare = new List<double>(8000);
        var steadyAlloc = new List<double>(8000);
        var warmAlloc = new List<double>(8000);
        double wallSeconds = 0;
        double liveSince = -1;
        // The engine's frames (physics and logic) from the one before each reload through the first second of the
        // match that follows (tap, glide, drop-in, countdown, weapons shown, live): a stall there is a hitch the player sees.
        var stall = new LoadStall();
        while (!match.Runner.Done && match.Engine.Time.GameSeconds < MatchSeconds)
        {
            // Each scene has its own world: the callbacks are timed in whichever is loaded.
            match.Engine.Scene.Physics.TimeCallbacks = true;
            int loadsBefore = match.Engine.SceneLoads;
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            match.Runner.TimedFrame();
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc;
            wallSeconds += (t1 - t0) / (double)Stopwatch.Frequency;
            frames.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            var engine = match.Engine;
            // At 1/60 s frames and 0.02 s steps a frame holds at most one step, so the last step's Jitter2 time is its own.
            if (engine.StepsLastFrame == 1)
            {
                steps.Add(engine.StepTicksLastFrame * 1000.0 / Stopwatch.Frequency);
                var physics = engine.Scene.Physics;
                bare.Add((physics.JitterTicksLastStep - physics.CallbackTicksLastStep) * 1000.0 / Stopwatch.Frequency);
            }
            var gm = Gamemanager.ea;
            bool live = engine.SceneLoads == loadsBefore && gm != null && gm.Scene == engine.Scene && gm.Touch.ActiveSelf
                        && !gm.WinPanel.ActiveSelf && !gm.FailPanel.ActiveSelf;
            stall.Frame(engine, engine.SceneLoads != loadsBefore, live);
            if (!live) liveSince = -1;
            else if (liveSince < 0) liveSince = engine.Time.GameSeconds;
            else if (engine.Time.GameSeconds - liveSince >= SteadyAfterLive)
            {
                steadyAlloc.Add(allocated);
                if (engine.Time.GameSeconds - liveSince >= WarmAfterLive) warmAlloc.Add(allocated);
            }
        }

        var matches = match.Runner.Report.Matches;
        var scene = match.Engine.Scene;
        double gameSeconds = match.Engine.Time.GameSeconds;
        report.Note($"match: {gameSeconds:0.#} game s, {matches.Count} matches ended ({string.Join(", ", matches.Select(r => r.Outcome))}), {frames.Count} frames; the last scene holds " +
                    $"{scene.Physics.BodyCount} bodies, {scene.Physics.ColliderCount} colliders, {scene.Physics.JointCount} joints");
        double stepMedian = Median(steps), bareMedian = Median(bare);
        report.Add("match.realtime_factor", gameSeconds / wallSeconds, "x", ">= 30");
        report.Add("match.frames_per_second", frames.Count / wallSeconds, "frames/s", ">= 1800");
        report.Add("match.frame_ms_median", Median(frames), "ms");
        report.Add("match.frame_ms_p99", Quantile(frames, 0.99), "ms");
        report.Add("match.step_ms_median", stepMedian, "ms");
        report.Add("match.bare_step_ms_median", bareMedian, "ms");
        report.Add("match.step_over_bare", bareMedian > 0 ? stepMedian / bareMedian : 0, "ratio", "<= 1.25");
        report.Add("match.alloc_bytes_per_frame", steadyAlloc.Count > 0 ? steadyAlloc.Average() : 0, "bytes", "0");
        report.Add("match.alloc_bytes_per_frame_median", Median(steadyAlloc), "bytes", "0");
        report.Add("match.alloc_free_frames", steadyAlloc.Count > 0 ? 100.0 * steadyAlloc.Count(b => b == 0) / steadyAlloc.Count : 0, "%", "100");
        report.Add("match.alloc_bytes_per_frame_warm", warmAlloc.Count > 0 ? warmAlloc.Average() : 0, "bytes", "0");
        report.Note($"match: the longest frame around a load came {stall.WorstNote}");
        report.Add("match.load_stall_ms", stall.WorstMs, "ms", "<= 16.7");
        HeapAcrossMatches(report, log);
        CrowdBench.Run(report, log);
    }

    /// <summary>
    /// The short soak's memory figure: a dozen autopiloted matches back to back, and how far the live heap moved from
    /// right after the reload that followed match 10 to right after the last one (a leak grows it match by match).
    /// </summary>
    private static void HeapAcrossMatches(BenchReport report, GameLog log)
    {
        const int matches = 12;
        var settings = new SessionSettings { Autoplay = true, Matches = matches, MaxSeconds = 180, Seed = Seed };
        var (_, runner) = NewMatch(settings, log);
        var perf = runner.RunHeadless().Perf;
        report.Note($"match: the live heap after match 10 was {perf.HeapBytesAfterMatch10 / 1024} KiB, after match {matches} {perf.HeapBytesAfterLastMatch / 1024} KiB");
        report.Add("match.heap_growth_percent", perf.HeapGrowthPercent, "%", "<= 10");
    }

    internal static (Engine Engine, SessionRunner Runner) NewMatch(SessionSettings settings, GameLog log, Action<Scene>? scene = null)
    {
        var store = new KeyValueStore(null, log);
        settings.PrepareStore(store);
        var engine = new Engine(scene ?? GameScene.Build, new EngineServices { Seed = settings.Seed, Store = store, Log = log });
        return (engine, new SessionRunner(engine, settings));
    }

    /// <summary>Runs a short match until the JIT's tiering has settled, so the figures are of compiled code.</summary>
    private static void Warmup(GameLog log)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < WarmupSeconds)
        {
            var (_, runner) = NewMatch(new SessionSettings { Autoplay = true, MaxSeconds = 20f, Seed = Seed + 1 }, log);
            while (!runner.Done && clock.Elapsed.TotalSeconds < WarmupSeconds) runner.TimedFrame();
        }
    }

    private static double Median(List<double> values) => Quantile(values, 0.5);

    private static double Quantile(List<double> values, double q) => values.Count == 0 ? 0 : BenchReport.Quantile(values.ToArray(), q);
}
