using System.Diagnostics;
using System.Runtime;
using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Bench;

/// <summary>
/// What the slow engine frames around loads do: a fresh engine, as the game launches it (run alone: no warm-up match, no suite before it), plays a
/// dozen autopiloted matches, and every engine frame over 4 ms from the launch and from each reload through its
/// first seconds prints with its collection pause, the time this thread spent compiling, and for a reload frame the
/// old scene's unload and the new one's build. Figures: the launch's worst frame, the reloads' worst, and live
/// play's worst (frames from 10 s after a load on, which load nothing), so that a loaded machine's own hitches show
/// beside the loads'. Run it published (README) for the game's own code.
/// </summary>
public sealed class StallSuite : IBenchSuite
{
    private const int Matches = 12;
    private const double ShowOverMs = 4.0;
    private const int WatchedFrames = 400;
    private const int LiveAfterFrames = 600;

    public string Name => "stall";

    public void Run(BenchReport report) => GameLogInTemp.Run("stall", log => Run(report, log));

    private static void Run(BenchReport report, GameLog log)
    {
        double buildMs = 0, unloadMs = 0;
        long unloadAt = 0;
        void Build(Scene s)
        {
            long start = Stopwatch.GetTimestamp();
            if (unloadAt != 0) unloadMs = Stopwatch.GetElapsedTime(unloadAt, start).TotalMilliseconds;
            GameScene.Build(s);
            buildMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var settings = new SessionSettings { Autoplay = true, Matches = Matches, MaxSeconds = 180, Seed = MatchSuite.Seed };
        var (engine, runner) = MatchSuite.NewMatch(settings, log, Build);
        engine.SceneUnloading += _ => unloadAt = Stopwatch.GetTimestamp();
        report.Note($"stall: the first scene built in {buildMs:0.0} ms");

        using var jitWatch = new JitWatch();
        // As the headless game does: its first frames wait for the start-up's compiling.
        long waitFrom = Stopwatch.GetTimestamp();
        CodeWarmup.WaitUpTo(TimeSpan.FromSeconds(2));
        report.Note($"stall: waited {Stopwatch.GetElapsedTime(waitFrom).TotalMilliseconds:0} ms for the start-up's compiling");
        var slow = new List<(DateTime From, DateTime To, string Label)>();
        double launchWorst = 0, reloadWorst = 0, liveWorst = 0;
        int sinceLoad = 0, loads = engine.SceneLoads;
        while (!runner.Done)
        {
            var pause = GC.GetTotalPauseDuration();
            var compiling = JitInfo.GetCompilationTime(currentThread: true);
            int collections = GC.CollectionCount(0);
            unloadAt = 0;
            engine.Scene.Physics.TimeCallbacks = true;
            var frameFrom = DateTime.UtcNow;
            runner.TimedFrame();
            var frameTo = DateTime.UtcNow;
            double ms = (engine.PhysicsSecondsLastFrame + engine.LogicSecondsLastFrame) * 1000.0;
            bool loaded = engine.SceneLoads != loads;
            loads = engine.SceneLoads;
            sinceLoad = loaded ? 0 : sinceLoad + 1;
            if (sinceLoad >= LiveAfterFrames) liveWorst = Math.Max(liveWorst, ms);
            if (sinceLoad >= WatchedFrames && !loaded) continue;
            if (loads == 1) launchWorst = Math.Max(launchWorst, ms);
            else reloadWorst = Math.Max(reloadWorst, ms);
            if (ms <= ShowOverMs) continue;
            double gc = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            double jit = (JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds;
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            // The run's own heap figure after match 10 collects everything after the engine's frame, outside it.
            string collected = GC.CollectionCount(0) == collections ? ""
                : gc > ms ? $", after it the run's heap figure's full collection ({gc:0.0} ms, not in the frame)"
                : $", a gen-{info.Generation} collection {gc:0.0} ms ({info.PromotedBytes / 1024} KiB kept)";
            slow.Add((frameFrom, frameTo, $"scene {loads} frame {sinceLoad} {ms:0.0} ms"));
            report.Note($"stall: scene {loads} frame {sinceLoad}: {ms:0.0} ms (physics {engine.PhysicsSecondsLastFrame * 1000:0.0}{(loaded ? "" : StepPhases(engine))}){collected}, compiling {jit:0.0} ms" +
                        (loaded ? $", unload {unloadMs:0.0} ms, build {buildMs:0.0} ms" : ""));
        }
        // The runtime hands its compile events over late: by now it has all of them.
        Thread.Sleep(500);
        foreach (var (from, to, label) in slow)
        {
            var methods = jitWatch.Between(from, to);
            if (methods.Count == 0) continue;
            report.Note($"stall: {label} compiled {methods.Count} methods on the main thread:");
            foreach (var m in methods) report.Note($"stall:   {m}");
        }
        report.Add("stall.launch_ms", launchWorst, "ms", "<= 16.7");
        report.Add("stall.reload_ms", reloadWorst, "ms", "<= 16.7");
        report.Add("stall.live_ms", liveWorst, "ms");
    }

    /// <summary>Where the frame's last physics step went: bodies and colliders joining with the game's writes, Jitter2's step, write-back, triggers, handlers.</summary>
    private static string StepPhases(Engine engine)
    {
        if (engine.StepsLastFrame == 0) return "";
        var physics = engine.Scene.Physics;
        var p = physics.PhaseTicksLastStep;
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        return $": joining and writes {Ms(p.Writes):0.0}, Jitter2 {Ms(physics.JitterTicksLastStep):0.0}, write-back {Ms(p.WriteBack):0.0}, triggers {Ms(p.Triggers):0.0}, handlers {Ms(p.Handlers):0.0}";
    }
}
