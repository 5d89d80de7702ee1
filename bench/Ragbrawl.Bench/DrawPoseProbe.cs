using System.Diagnostics;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Bench;

/// <summary>
/// What drawing between physics steps costs on the real scene in a fight (the render arena has no bodies): the real
/// scene runs headless under the autopilot at 60 frames a second against 50 steps, and each frame the drawn poses
/// are made and every renderer's draw matrix read, as the window does before it draws. Timed apart from the frame.
/// </summary>
internal static class DrawPoseProbe
{
    private const float SkipSeconds = 50f;
    private const int Frames = 1200;

    public static void Run(BenchReport report)
    {
        using var log = new GameLog();
        var settings = new SessionSettings { Autoplay = true, Matches = 1000, Seed = MatchSuite.Seed };
        var (engine, runner) = MatchSuite.NewMatch(settings, log);
        // Past the autopilot's watch, into the fight.
        while (!runner.Done && engine.Time.GameSeconds < SkipSeconds) { runner.TimedFrame(); Touch(engine.Scene, engine.StepFraction); }

        var micros = new double[Frames];
        long allocated = 0;
        int blended = 0, bodies = 0, renderers = 0;
        for (int i = 0; i < Frames && !runner.Done; i++)
        {
            runner.TimedFrame();
            var scene = engine.Scene;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Touch(scene, engine.StepFraction);
            micros[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            blended += scene.Render.BlendedBodies;
            bodies += scene.Physics.BodyCount;
            renderers += scene.Render.Renderers.Count;
        }
        report.Note($"render: drawn poses on the real scene from {SkipSeconds} s: on average {blended / (double)Frames:F1} of {bodies / (double)Frames:F1} bodies blended, {renderers / (double)Frames:F0} renderers a frame");
        report.Add("render.draw_poses_us_median", BenchReport.Quantile(micros, 0.5), "us");
        report.Add("render.draw_poses_alloc_bytes_per_frame", (double)allocated / Frames, "bytes", "0");
    }

    /// <summary>Where the timed loop leaves its sum, so the JIT cannot drop the reads it times.</summary>
    public static float Sink { get; private set; }

    private static void Touch(Scene scene, float fraction)
    {
        scene.Render.PrepareDraw(fraction);
        var renderers = scene.Render.Renderers;
        float sum = 0f;
        for (int i = 0; i < renderers.Count; i++) sum += renderers[i].DrawMatrix.M41;
        Sink = sum;
    }
}
