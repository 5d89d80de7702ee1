namespace Ragbrawl.Platform;

/// <summary>
/// The loop and the services that outlive a scene (clocks, randomness, log, store, input).
/// One thread; a frame runs, in order: fixed physics steps (per-step handlers, simulation, contacts),
/// UI pointer events, start-ups, per-frame handlers, sequences, delayed calls and tweens, then destroys
/// and a requested reload. Tests call <see cref="Frame"/> with a delta time of their choosing.
/// </summary>
public sealed class Engine
{
    /// <summary>A frame's delta time never counts for more than this, so a stall cannot explode the simulation.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>Upper bound on physics steps in one frame; any backlog beyond it is dropped.</summary>
    public const int MaxStepsPerFrame = 17;

    private readonly Action<Scene> sceneBuilder;
    private readonly TypeSlots gameServices = new();
    private readonly IReadOnlyList<object> handedIn;
    private bool reloadRequested;
    /// <summary>Frames of a new scene until the collection after its load; 0 when none is due.</summary>
    private int framesToCollect;
    // The third frame: the first ran the start-ups, the second the first physics step (every body joining); the
    // collection then stands in a frame of its own, with both their garbage.
    private const int CollectAfterFrames = 3;
    private Jitter2.World? clearedWorld;
    private bool quitNotified;
    private double accumulator;

    public Engine(Action<Scene> sceneBuilder, EngineServices? services = null)
    {
        this.sceneBuilder = sceneBuilder;
        services ??= new EngineServices();
        Log = services.Log ?? new GameLog();
        Store = services.Store ?? new KeyValueStore(null, Log);
        Random = services.Random ?? new GameRandom(services.Seed);
        Input = services.Input ?? new InputState();
        Outside = services.Outside ?? OutboxServices.InMemory(Log);
        Haptics = services.Haptics ?? new Haptics(Log);
        Files = services.Files ?? new FileWriter(background: false);
        handedIn = services.GameServices;
        Time = new GameTime();
        if (services.StartClock is { } clock) Time.Restore(clock);
        if (services.Screen is { } screen) Screen = screen;
        ContinueAfterFaults = services.ContinueAfterFaults;
        Scene = null!;
        BuildScene();
        framesToCollect = CollectAfterFrames;
    }

    /// <summary>What builds scene 0, so a probe can build a fresh one to compare a reloaded scene with.</summary>
    public Action<Scene> SceneBuilder => sceneBuilder;

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public KeyValueStore Store { get; }
    public InputState Input { get; }

    /// <summary>
    /// The game's service of type <typeparamref name="T"/>, kept for the engine's whole life: the one handed in through
    /// <see cref="EngineServices.GameServices"/>, else the one <paramref name="make"/> makes the first time it is asked
    /// for. Finding it is an array read, so a per-frame handler may ask.
    /// </summary>
    public T Service<T>(Func<Engine, T> make) where T : class =>
        gameServices.Get<T>() ?? gameServices.Put(handedIn.OfType<T>().FirstOrDefault() ?? make(this));

    /// <summary>Sound cues the game plays, for the window's audio.</summary>
    public AudioCues Audio { get; } = new();

    /// <summary>Hit-stops the game asks of a host that draws.</summary>
    public FrameHold Hold { get; } = new();

    /// <summary>Set by <see cref="RequestQuit"/> (the pause menu's Quit); the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Seconds the last frame spent in its physics steps (per-step handlers and the simulation).</summary>
    public double PhysicsSecondsLastFrame { get; private set; }

    /// <summary>Seconds the last frame spent in everything else of <see cref="Frame"/>: UI events, behaviours, sequences, tweens.</summary>
    public double LogicSecondsLastFrame { get; private set; }

    /// <summary>Attribution, social, game-analytics and publisher services, recording into one outbox.</summary>
    public OutboxServices Outside { get; }

    /// <summary>Impact pulses on a gamepad, when the window backend gave it one.</summary>
    public Haptics Haptics { get; }

    /// <summary>
    /// Where the game writes its files off the frame: <see cref="FileWriter.WriteAtomically"/> replaces a file
    /// atomically, later, on the writer's thread (never through a link, retried on a full disk). The default writes at
    /// once on the caller's thread.
    /// </summary>
    public FileWriter Files { get; }

    /// <summary>The screen the scene is drawn on; the window backend sets it before each frame.</summary>
    public ScreenSize Screen { get; set; } = ScreenSize.Default;

    /// <summary>The scene now loaded; replaced by a reload at the end of a frame.</summary>
    public Scene Scene { get; private set; }

    /// <summary>How many scenes were built, the first included.</summary>
    public int SceneLoads { get; private set; }

    /// <summary>How far the accumulated time has got towards the next physics step, 0 to 1: drawing blends body poses by it.</summary>
    public float StepFraction => (float)Math.Clamp(accumulator / GameTime.FixedStep, 0.0, 1.0);

    /// <summary>Physics steps run by the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    public long TotalPhysicsSteps { get; private set; }

    /// <summary>Stopwatch ticks the last frame spent in physics steps (handlers and simulation), for the perf figures.</summary>
    public long StepTicksLastFrame { get; private set; }

    /// <summary>Raised when a reload is about to take the scene down, while everything in it is still there.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Raised after a reload built the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised once, when the application quits (window close, Ctrl-C, SIGTERM, normal exit).</summary>
    public event Action? Quitting;

    /// <summary>
    /// When set (the game on the desktop), an exception thrown by a handler, delayed call, sequence or tween
    /// completion is logged with its stack and the frame goes on with the next one, so one fault in the scene
    /// data does not end the game. When clear (tests, the default) it propagates to the caller of <see cref="Frame"/>.
    /// </summary>
    public bool ContinueAfterFaults { get; set; }

    /// <summary>Logs an exception caught under <see cref="ContinueAfterFaults"/>; for platform code that dispatches game handlers.</summary>
    public void ReportFault(Exception e, Component? where, string what) =>
        Log.Error(where == null ? $"Exception in {what}: {e}" : $"Exception in {what} of {where.GetType().Name} on \"{where.Name}\": {e}");

    /// <summary>Rebuilds scene 0 at the end of the current frame; only the store carries over.</summary>
    public void ReloadScene() => reloadRequested = true;

    /// <summary>Asks the host to close the game after this frame; the quit notification runs as for a closed window.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Runs at the start of each <see cref="Frame"/> with the delta time it was given, once the host has filled
    /// <see cref="Input"/> and <see cref="Screen"/>: what a replay records, whoever produced the input.
    /// </summary>
    public Action<float>? FrameStarting { get; set; }

    public void Frame(float deltaSeconds)
    {
        FrameStarting?.Invoke(deltaSeconds);
        // NaN, negative or zero: a stalled or repeated clock still runs one frame of no time.
        float real = float.IsFinite(deltaSeconds) && deltaSeconds > 0f ? deltaSeconds : 0f;
        float clamped = MathF.Min(real, MaxFrameDelta);
        Time.BeginFrame(clamped, real);
        Audio.BeginFrame();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();

        var scene = Scene;
        accumulator += Time.DeltaTime;
        int steps = 0;
        const double epsilon = 1e-6;
        long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (accumulator + epsilon >= GameTime.FixedStep && steps < MaxStepsPerFrame)
        {
            accumulator -= GameTime.FixedStep;
            Time.BeginFixedStep();
            scene.FixedStep(GameTime.FixedStep);
            Time.EndFixedStep();
            steps++;
        }
        StepTicksLastFrame = steps > 0 ? System.Diagnostics.Stopwatch.GetTimestamp() - stepStart : 0;
        if (steps == MaxStepsPerFrame && accumulator >= GameTime.FixedStep) accumulator = 0;
        if (accumulator < 0) accumulator = 0;
        StepsLastFrame = steps;
        TotalPhysicsSteps += steps;
        long physicsDone = System.Diagnostics.Stopwatch.GetTimestamp();

        scene.Ui.DispatchPointer(Input);
        scene.Lifecycle.RunStarts();
        scene.Lifecycle.RunUpdates();
        scene.Sequences.Advance();
        scene.DelayedCalls.RunDue();
        scene.Tweens.Advance();
        scene.CommitDestroys();

        Input.EndFrame();
        Time.EndFrame();

        // A few frames into a scene its start-ups have run: the singletons point at the new scene, and the old one (or
        // what starting the game made) is garbage. Collecting it then, off live play and out of the reload frame, keeps
        // every collection out of the match: what a match allocates between two loads (about two megabytes, most of it
        // the load itself) is far below what fills the youngest generation, so none comes on its own. After a reload
        // the youngest generation is enough: the old scene died young, and going over the older ones again (the
        // first scene, which the social service keeps, and the pools) cost 2 to 6 ms more; the runtime still
        // collects them here, not in play, when their own share fills.
        if (framesToCollect > 0 && --framesToCollect == 0) GC.Collect(SceneLoads == 1 ? 1 : 0, GCCollectionMode.Forced, blocking: true);
        if (reloadRequested)
        {
            reloadRequested = false;
            framesToCollect = CollectAfterFrames;
            SceneUnloading?.Invoke(scene);
            scene.Unload();
            accumulator = 0;
            BuildScene();
            SceneLoaded?.Invoke(Scene);
        }
        PhysicsSecondsLastFrame = System.Diagnostics.Stopwatch.GetElapsedTime(started, physicsDone).TotalSeconds;
        LogicSecondsLastFrame = System.Diagnostics.Stopwatch.GetElapsedTime(physicsDone).TotalSeconds;
    }

    /// <summary>The physics world an unloaded scene left, emptied, for the next scene to take; null if there is none.</summary>
    internal Jitter2.World? TakeClearedWorld()
    {
        var w = clearedWorld;
        clearedWorld = null;
        return w;
    }

    internal void KeepClearedWorld(Jitter2.World world) => clearedWorld = world;

    /// <summary>Runs the quit notification once: behaviours' quit hooks, then <see cref="Quitting"/>.</summary>
    public void NotifyQuit()
    {
        if (quitNotified) return;
        quitNotified = true;
        Scene.NotifyQuit();
        Quitting?.Invoke();
    }

    private void BuildScene()
    {
        var scene = new Scene(this);
        // Published before the builder runs so that load steps already see the new scene.
        Scene = scene;
        scene.Lifecycle.Deferred = true;
        sceneBuilder(scene);
        scene.FinishBuild();
        SceneLoads++;
    }
}
