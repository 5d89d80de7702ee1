using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Session;

/// <summary>
/// Watches an unattended run for what goes wrong only over many matches: bodies whose pose or velocity turned NaN
/// or infinite, bodies more than <see cref="FarMetres"/> from the arena, exceptions, and scenes that come back from a
/// reload with other counts of objects, bodies or pending delayed calls than a fresh start of the same level. It also
/// notes the managed heap and the collections of each match for the perf figures. It allocates only when it finds
/// something, so it stays out of the run's own allocation figures.
/// </summary>
public sealed class SoakMonitor
{
    /// <summary>A body farther than this from the arena's centre has left the game for good.</summary>
    public const float FarMetres = 1000f;

    /// <summary>The heap is first measured after this many matches, once start-up and JIT garbage is gone.</summary>
    public const int HeapBaselineMatch = 10;

    private readonly Engine engine;
    private readonly HashSet<Rigidbody> nonFinite = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Rigidbody> far = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneCounts> loads = new();
    private readonly List<int> gen0PerMatch = new();
    private int gen0AtMatchStart;
    private int forcedCollections;
    private Scene? scene;
    private bool countAfterFirstFrame;

    public SoakMonitor(Engine engine)
    {
        this.engine = engine;
        ShownLevel = () => engine.Store.GetInt("Level");
        engine.Log.AddSink((level, line) =>
        {
            if (level != LogLevel.Error) return;
            if (line.StartsWith("Exception in ", StringComparison.Ordinal)) NoteException(line);
            // The physics world puts such a body back before anyone sees the NaN, but the blow-up happened.
            else if (line.StartsWith("Physics: body ", StringComparison.Ordinal))
            {
                NonFiniteBodies++;
                FirstNonFinite ??= $"scene {engine.SceneLoads} at {engine.Time.GameSeconds:F2} s: {line}";
            }
        });
    }

    /// <summary>Exceptions thrown by the game and caught by the engine, plus one that ended the run.</summary>
    public int Exceptions { get; private set; }

    public string? FirstException { get; private set; }

    /// <summary>
    /// Bodies (each counted once per scene) whose position, rotation or velocity stopped being finite, or that the
    /// physics world had to put back for it (it says so once a scene).
    /// </summary>
    public int NonFiniteBodies { get; private set; }

    public string? FirstNonFinite { get; private set; }

    /// <summary>Bodies (each counted once per scene) that went farther than <see cref="FarMetres"/> from the centre.</summary>
    public int FarBodies { get; private set; }

    public string? FirstFar { get; private set; }

    /// <summary>
    /// Objects, bodies and pending delayed calls of each scene after its first frame (its start-ups have run and
    /// scheduled their calls; no input has reached it yet), the first scene included.
    /// </summary>
    public IReadOnlyList<SceneCounts> Loads => loads;

    /// <summary>Gen-0 collections during each finished match, the monitor's own forced ones left out.</summary>
    public IReadOnlyList<int> Gen0PerMatch => gen0PerMatch;

    /// <summary>Live managed bytes right after the reload that followed match <see cref="HeapBaselineMatch"/>; 0 if the run was shorter.</summary>
    public long HeapBytesAfterBaseline { get; private set; }

    /// <summary>Live managed bytes right after a reload that followed the last match.</summary>
    public long HeapBytesAfterLast { get; private set; }

    /// <summary>A new scene was just built, before its first frame; the heap is measured here after the baseline match.</summary>
    public void SceneLoaded(Scene loaded, int finishedMatches)
    {
        scene = loaded;
        nonFinite.Clear();
        far.Clear();
        countAfterFirstFrame = true;
        if (finishedMatches == HeapBaselineMatch) HeapBytesAfterBaseline = LiveHeapBytes();
    }

    public void MatchStarted() => gen0AtMatchStart = GC.CollectionCount(0) - forcedCollections;

    public void MatchEnded() => gen0PerMatch.Add(GC.CollectionCount(0) - forcedCollections - gen0AtMatchStart);

    /// <summary>Looks at every simulated body; called after each frame.</summary>
    public void AfterFrame()
    {
        var s = scene;
        if (s == null || s != engine.Scene) return;
        if (countAfterFirstFrame)
        {
            countAfterFirstFrame = false;
            loads.Add(Count(s, ShownLevel()));
        }
        var bodies = s.Physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var p = rb.Transform.Position;
            if (!Finite(p) || !Finite(rb.Velocity) || !Finite(rb.AngularVelocity) || !Finite(rb.Transform.Rotation))
            {
                if (nonFinite.Add(rb))
                {
                    NonFiniteBodies++;
                    FirstNonFinite ??= Describe(rb, $"position {p}, velocity {rb.Velocity}");
                }
            }
            else if (p.LengthSquared() > FarMetres * FarMetres && far.Add(rb))
            {
                FarBodies++;
                FirstFar ??= Describe(rb, $"at {p}");
            }
        }
    }

    /// <summary>An exception that escaped a frame and ended the run.</summary>
    public void Crashed(Exception e) => NoteException($"Exception out of a frame at {engine.Time.GameSeconds:F2} s: {e}");

    /// <summary>
    /// Reloads once more after the last match, so the last heap figure is taken at the same point of the cycle as the
    /// baseline: a freshly built scene, the last match's debris gone.
    /// </summary>
    public void MeasureAfterLastMatch()
    {
        engine.ReloadScene();
        engine.Frame(0f);
        HeapBytesAfterLast = LiveHeapBytes();
    }

    /// <summary>
    /// Builds a fresh scene of <paramref name="level"/> in a new engine, as a first start with <c>--level</c> would,
    /// and counts it. Call it only after the run: the game's static singletons follow the newest scene.
    /// </summary>
    /// <summary>The level a scene shows: the stored "Level", or a party's own counter.</summary>
    public Func<int> ShownLevel { get; set; }

    public SceneCounts FreshStart(int level)
    {
        var log = new GameLog();
        var store = new KeyValueStore(null, log);
        new SessionSettings { Level = level }.PrepareStore(store);
        var fresh = new Engine(engine.SceneBuilder, new EngineServices { Seed = 0, Log = log, Store = store });
        fresh.Frame(SessionRunner.FrameSeconds);
        return Count(fresh.Scene, level);
    }

    private static SceneCounts Count(Scene s, int level)
    {
        int bodies = 0;
        foreach (var o in s.AllObjects())
        {
            var rb = o.GetComponent<Rigidbody>();
            if (rb != null && rb.IsActiveAndEnabled) bodies++;
        }
        return new SceneCounts(level, s.ObjectCount, bodies, s.DelayedCalls.Pending);
    }

    private long LiveHeapBytes()
    {
        int before = GC.CollectionCount(0);
        long bytes = GC.GetTotalMemory(forceFullCollection: true);
        forcedCollections += GC.CollectionCount(0) - before;
        return bytes;
    }

    private string Describe(Rigidbody rb, string what) =>
        $"\"{rb.GameObject.Name}\" of \"{rb.Transform.Root.GameObject.Name}\" in scene {engine.SceneLoads} at {engine.Time.GameSeconds:F2} s, {what}";

    private void NoteException(string what)
    {
        Exceptions++;
        FirstException ??= what.Length > 2000 ? what[..2000] : what;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
