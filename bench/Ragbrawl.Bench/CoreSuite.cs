using System.Diagnostics;
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Bench;

/// <summary>
/// The engine core under a busy scene: 10,000 objects five deep, 2,000 behaviours, 500 pending delayed calls,
/// 200 running tweens and 100 sequences. Frame cost (median and p99 over 5,000 frames) and bytes allocated
/// per frame once warm. Then the log as the game uses it, writing its diagnostic lines on the normal path: one line
/// to a real file and a standard-error writer, its cost and bytes allocated.
/// </summary>
public sealed class CoreSuite : IBenchSuite
{
    public const int Objects = 10_000;
    public const int Depth = 5;
    public const int Behaviours = 2_000;
    public const int DelayedCalls = 500;
    public const int Tweens = 200;
    public const int SequenceCount = 100;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 5_000;

    public string Name => "core";

    public void Run(BenchReport report)
    {
        var engine = new Engine(Build, new EngineServices { Seed = 1 });
        // Long enough by the clock for the JIT's tiering to settle, or the first measured frames carry it.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WarmupFrames || warm.Elapsed.TotalSeconds < 3; i++) engine.Frame(1f / 60f);

        var samples = new double[MeasuredFrames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long ticks = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = ticks;
            engine.Frame(1f / 60f);
            ticks = Stopwatch.GetTimestamp();
            samples[i] = (ticks - t0) * 1e6 / Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var scene = engine.Scene;
        report.Note($"core: {scene.ObjectCount} objects, {scene.FindAll<Behaviour>().Count} behaviours, {scene.DelayedCalls.Pending} delayed calls, " +
                    $"{scene.Tweens.Count} tweens, {scene.Sequences.Count} sequences, {MeasuredFrames} frames of 1/60 s");
        report.Add("core.frame_us_median", BenchReport.Quantile(samples, 0.5), "us", "< 1000");
        report.Add("core.frame_us_p99", BenchReport.Quantile(samples, 0.99), "us", "< 1000");
        report.Add("core.alloc_bytes_per_frame", (double)bytes / MeasuredFrames, "bytes", "0");
        MeasureLog(report);
    }

    private const int LogLines = 2_000;

    private static void MeasureLog(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragbrawl-bench-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Standard error as the console gives it: an auto-flushing stream writer, here over a stream that keeps nothing.
            using var stderr = new StreamWriter(Stream.Null) { AutoFlush = true };
            // As the game runs it: the file written by the background writer, the log disposed before it.
            using var writer = new FileWriter();
            using var log = GameLog.Open(dir, stderr: stderr, writer: writer);
            // A burst as long as the measured one: the writer's buffers grow to it once, in the warm-up.
            for (int i = 0; i < LogLines; i++) log.Diagnostic("Navmesh Enemy Secti!");
            log.Flush();
            var samples = new double[LogLines];
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < LogLines; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                log.Diagnostic("Navmesh Enemy Secti!");
                samples[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            report.Add("core.log_line_us_median", BenchReport.Quantile(samples, 0.5), "us");
            report.Add("core.log_line_alloc_bytes", (double)bytes / LogLines, "bytes", "0");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Build(Scene scene)
    {
        var all = new List<Transform>(Objects);
        // Full binary trees five deep (31 objects each), as many as fit, then a partial one.
        while (all.Count < Objects) AddTree(scene, null, 0, all);

        // Of the behaviours, a few schedule the delayed calls and one starts the tweens and sequences.
        var random = new GameRandom(7);
        var callers = new List<Invoker>();
        int stride = Objects / Behaviours;
        for (int i = 0; i < Behaviours; i++)
        {
            var go = all[i * stride + 1].GameObject;
            if (i < DelayedCalls / 10) { callers.Add(go.AddComponent<Invoker>()); continue; }
            if (i == Behaviours - 1)
            {
                go.AddComponent<Starter>(s => { s.Callers = callers; s.Targets = all; });
                continue;
            }
            switch (i % 4)
            {
                case 0: go.AddComponent<Spinner>(); break;
                case 1: go.AddComponent<Drifter>(d => d.Phase = random.Range(0f, 6.28f)); break;
                case 2: go.AddComponent<Stepper>(); break;
                default: go.AddComponent<Idle>(); break;
            }
        }
    }

    private static void AddTree(Scene scene, Transform? parent, int depth, List<Transform> all)
    {
        if (all.Count >= Objects) return;
        var go = scene.Create("n" + all.Count, parent, new Vector3(depth * 0.1f, 0f, all.Count * 0.001f));
        all.Add(go.Transform);
        if (depth + 1 >= Depth) return;
        AddTree(scene, go.Transform, depth + 1, all);
        AddTree(scene, go.Transform, depth + 1, all);
    }

    /// <summary>Starts the delayed calls, tweens and sequences once the scene is loaded.</summary>
    private sealed class Starter : Behaviour
    {
        public List<Invoker> Callers = new();
        public List<Transform> Targets = new();

        protected override void Start()
        {
            // Most calls wait far ahead; one in ten fires and schedules itself again every half second.
            int perCaller = DelayedCalls / Callers.Count;
            foreach (var c in Callers)
            {
                c.Invoke("Tick", 0.5f);
                for (int k = 1; k < perCaller; k++) c.Invoke("Later", 1e6f);
            }
            for (int i = 0; i < Tweens; i++)
            {
                var t = Targets[i * 41 + 3];
                if (i % 2 == 0) t.TweenMove(new Vector3(i, 5f, 0f), 1e6f);
                else t.TweenScale(2f, 1e6f).SetEase(Ease.InOutSine);
            }
            for (int i = 0; i < SequenceCount; i++)
                StartSequence(i % 2 == 0 ? EveryFrame() : EveryHalfSecond());
        }

        private static IEnumerator<Wait> EveryFrame()
        {
            int n = 0;
            while (true)
            {
                n++;
                yield return Wait.NextFrame;
            }
        }

        private static IEnumerator<Wait> EveryHalfSecond()
        {
            while (true) yield return Wait.ForSeconds(0.5f);
        }
    }

    private sealed class Invoker : Behaviour
    {
        public int Ticks;

        private void Tick()
        {
            Ticks++;
            Invoke(nameof(Tick), 0.5f);
        }

        private void Later() { }
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(Vector3.UnitY, 90f * Time.DeltaTime);
    }

    private sealed class Drifter : Behaviour
    {
        public float Phase;

        protected override void Update()
        {
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin((float)Time.GameSeconds + Phase) * 0.1f;
            Transform.LocalPosition = p;
        }
    }

    private sealed class Stepper : Behaviour
    {
        public Vector3 Sum;

        protected override void FixedUpdate() => Sum += Transform.Position * Time.DeltaTime;
    }

    private sealed class Idle : Behaviour
    {
        protected override void Start() => Enabled = true;
    }
}
