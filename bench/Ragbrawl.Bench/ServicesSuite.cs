using System.Diagnostics;
using Ostra;
using Ragbrawl.Platform;

namespace Ragbrawl.Bench;

/// <summary>
/// The outside services' cost on the frame that sends: one outbox event, a store save, and a whole level-start event
/// as the tap to play runs it (attempt counted in the store, trace line, outbox), with real files in a temporary data
/// directory. The game hands its writes to the background file writer; beside it, the same event and save written on
/// the caller's thread (append or rename, flushed to the device), as the game did before the writer. Medians and p99
/// over many sends.
/// </summary>
public sealed class ServicesSuite : IBenchSuite
{
    private const int Warmup = 50;
    private const int Sends = 1_000;

    public string Name => "services";

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragbrawl-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new GameLog();
            using var writer = new FileWriter();
            var e = new OutboxEvent(PublisherAnalytics.ServiceName, "level_start") { Level = "12", Attempt = 3 };
            using (var outbox = Outbox.Open(dir, log, writer: writer))
            {
                var samples = Measure(() => outbox.Send(e));
                long bytes = Allocated(() => outbox.Send(e));
                report.Add("services.outbox_send_us_median", BenchReport.Quantile(samples, 0.5), "us", "< 2000");
                report.Add("services.outbox_send_us_p99", BenchReport.Quantile(samples, 0.99), "us", "< 8000");
                report.Add("services.outbox_send_alloc_bytes", bytes, "bytes", "< 1024");
            }
            using (var inline = Outbox.Open(Path.Combine(dir, "inline"), log))
            {
                var samples = Measure(() => inline.Send(e));
                report.Add("services.outbox_send_on_caller_us_p99", BenchReport.Quantile(samples, 0.99), "us", "judge: the wait the writer saves");
                report.Add("services.outbox_send_on_caller_alloc_bytes", Allocated(() => inline.Send(e)), "bytes", "< 1024");
            }
            int n = 0;
            var store = KeyValueStore.Open(Path.Combine(dir, "store"), log, writer);
            var save = Measure(() => store.SetInt("Level", ++n));
            report.Add("services.store_save_us_p99", BenchReport.Quantile(save, 0.99), "us", "< 1000");
            var storeOnCaller = KeyValueStore.Open(Path.Combine(dir, "store-inline"), log);
            var saveOnCaller = Measure(() => storeOnCaller.SetInt("Level", ++n));
            report.Add("services.store_save_on_caller_us_p99", BenchReport.Quantile(saveOnCaller, 0.99), "us", "judge: the wait the writer saves");

            using var outbox2 = Outbox.Open(Path.Combine(dir, "game"), log, writer: writer);
            var engine = new Engine(scene =>
                {
                    // What the game scene's builder does: the progress counters reach this engine's store.
                    PrefManager.Bind(scene.Engine.Store);
                    scene.Create("Analytics").AddComponent<Analytics>(a => a.AttributionTokenAndroid = "benchToken0000");
                },
                new EngineServices { Log = log, Store = KeyValueStore.Open(Path.Combine(dir, "game"), log, writer), Outside = new OutboxServices(outbox2, log) });
            engine.Frame(1f / 60f);
            var level = Measure(Analytics.LevelStart);
            report.Note($"services: data directory {dir} ({DriveKind(dir)}), {Sends} sends each");
            report.Add("services.level_start_event_us_median", BenchReport.Quantile(level, 0.5), "us", "< 4000");
            report.Add("services.level_start_event_us_p99", BenchReport.Quantile(level, 0.99), "us", "< 16000");
            Analytics.instance = null;
            writer.Flush();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static double[] Measure(Action send)
    {
        for (int i = 0; i < Warmup; i++) send();
        var samples = new double[Sends];
        for (int i = 0; i < Sends; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            send();
            samples[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        return samples;
    }

    private static long Allocated(Action send)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) send();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
    }

    private static string DriveKind(string dir)
    {
        try { return new DriveInfo(Path.GetPathRoot(Path.GetFullPath(dir))!).DriveFormat; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return "unknown file system"; }
    }
}
