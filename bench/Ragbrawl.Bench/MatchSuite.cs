using System.Diagnostics;
using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Bench;

/// <summary>
/// A headless autoplay match of 120 game seconds on the real scene: speed against real time, the cost of a frame
/// (game logic and physics) and of a physics step, bytes allocated per frame once warm, and the game's step against
/// Jitter2's bare step for the same bodies: the Jitter2 world's own step is timed inside each of the game's steps, so
/// the two are measured side by side on the same bodies, contacts and joints. (A twin engine cannot run beside the
/// match: the game's singletons, <c>Gamemanager.ea</c> and the like, are one per process.)
/// </summary>
public sealed class MatchSuite : IBenchSuite
{
    public const float MatchSeconds = 120f;
    public const int Seed = 7;
    private const float WarmupSeconds = 3f;
    // Allocation counts from here on: the scene is built, every fighter is in, the JIT has settled.
    private const float SteadyFrom = 10f;

    public string Name => "match";

    public void Run(BenchReport report)
    {
        Warmup();
        var settings = new SessionSettings { Autoplay = true, MaxSeconds = MatchSeconds, Seed = Seed };
        var match = NewMatch(settings);

        var frames = new List<double>(8000);
        var steps = new List<double>(8000);
        var bare = new List<double>(8000);
        long steadyBytes = 0, steadyFrames = 0;
        double wallSeconds = 0;
        while (!match.Runner.Done)
        {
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
                bare.Add(engine.Scene.Physics.JitterTicksLastStep * 1000.0 / Stopwatch.Frequency);
            }
            if (engine.Time.GameSeconds >= SteadyFrom)
            {
                steadyBytes += allocated;
                steadyFrames++;
            }
        }

        var m = match.Runner.Report.Matches[0];
        var scene = match.Engine.Scene;
        report.Note($"match: level {m.Level}, outcome {m.Outcome} after {m.GameSeconds:0.#} game s, {frames.Count} frames, " +
                    $"{scene.Physics.BodyCount} bodies, {scene.Physics.ColliderCount} colliders, {scene.Physics.JointCount} joints");
        double stepMedian = Median(steps), bareMedian = Median(bare);
        report.Add("match.realtime_factor", m.GameSeconds / wallSeconds, "x", ">= 30");
        report.Add("match.frames_per_second", frames.Count / wallSeconds, "frames/s", ">= 1800");
        report.Add("match.frame_ms_median", Median(frames), "ms");
        report.Add("match.frame_ms_p99", Quantile(frames, 0.99), "ms");
        report.Add("match.step_ms_median", stepMedian, "ms");
        report.Add("match.bare_step_ms_median", bareMedian, "ms");
        report.Add("match.step_over_bare", bareMedian > 0 ? stepMedian / bareMedian : 0, "ratio", "<= 1.25");
        report.Add("match.alloc_bytes_per_frame", steadyFrames > 0 ? (double)steadyBytes / steadyFrames : 0, "bytes", "0");
    }

    private static (Engine Engine, SessionRunner Runner) NewMatch(SessionSettings settings)
    {
        var store = new KeyValueStore(null, new GameLog());
        settings.PrepareStore(store);
        var engine = new Engine(GameScene.Build, new EngineServices { Seed = settings.Seed, Store = store, Log = new GameLog() });
        return (engine, new SessionRunner(engine, settings));
    }

    /// <summary>Runs a short match until the JIT's tiering has settled, so the figures are of compiled code.</summary>
    private static void Warmup()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < WarmupSeconds)
        {
            var (_, runner) = NewMatch(new SessionSettings { Autoplay = true, MaxSeconds = 20f, Seed = Seed + 1 });
            while (!runner.Done && clock.Elapsed.TotalSeconds < WarmupSeconds) runner.TimedFrame();
        }
    }

    private static double Median(List<double> values) => Quantile(values, 0.5);

    private static double Quantile(List<double> values, double q) => values.Count == 0 ? 0 : BenchReport.Quantile(values.ToArray(), q);
}
