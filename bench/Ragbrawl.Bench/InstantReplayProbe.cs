using System.Diagnostics;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Bench;

/// <summary>
/// What the end panels' instant replay costs the window: keeping each drawn frame (the drawn poses of every renderer,
/// the particles, the fighters) on the real scene in a fight, timed apart from the frame, with what it allocates once
/// warmed up; then putting a kept moment back for drawing, as each frame of the clip does.
/// </summary>
internal static class InstantReplayProbe
{
    private const float SkipSeconds = 50f;
    private const int Frames = 1200;

    public static void Run(BenchReport report)
    {
        using var log = new GameLog();
        var settings = new SessionSettings { Autoplay = true, Matches = 1000, Seed = MatchSuite.Seed };
        var (engine, runner) = MatchSuite.NewMatch(settings, log);
        var knockout = engine.Service(KnockoutReplay.Make);
        // Past the autopilot's watch, into the fight; the history is full and has grown to the scene by then.
        while (!runner.Done && engine.Time.GameSeconds < SkipSeconds) Frame(runner, engine, knockout);

        var record = new double[Frames];
        long allocated = 0, onLoads = 0;
        int loads = 0;
        for (int i = 0; i < Frames && !runner.Done; i++)
        {
            int scenes = engine.SceneLoads;
            runner.TimedFrame();
            engine.Scene.Render.PrepareDraw(engine.StepFraction);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            knockout.Record();
            record[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            // A new scene is a warm-up of its own (the history joins the scene's events, and may grow to it).
            if (engine.SceneLoads != scenes)
            {
                loads++;
                onLoads += bytes;
            }
            else allocated += bytes;
        }
        report.Add("render.instant_replay_record_us_median", BenchReport.Quantile(record, 0.5), "us");
        report.Add("render.instant_replay_record_alloc_bytes_per_frame", (double)allocated / (Frames - loads), "bytes", "0");
        report.Note($"render: instant replay: {onLoads} bytes over the {loads} frame(s) that took a new scene in");
        long total = GC.GetTotalMemory(forceFullCollection: true);
        report.Note($"render: instant replay keeps {KnockoutReplay.SecondsBefore + KnockoutReplay.SecondsAfter + 1f:F1} s of drawn frames; the process holds {total / 1e6:F1} MB with it");
    }

    private static void Frame(SessionRunner runner, Engine engine, KnockoutReplay knockout)
    {
        runner.TimedFrame();
        engine.Scene.Render.PrepareDraw(engine.StepFraction);
        knockout.Record();
    }
}
