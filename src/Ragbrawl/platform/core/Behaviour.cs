using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// A component with a lifecycle, driven by the scene's loop. Hook order, a contract that tests hold:
/// <list type="number">
/// <item><see cref="Awake"/> (the load step): once, when the object first becomes active in the hierarchy,
/// enabled or not. During a scene build it waits until the builder has returned.</item>
/// <item><see cref="OnEnable"/>: each time the behaviour becomes enabled and active in the hierarchy.</item>
/// <item><see cref="Start"/>: once, in the start-up pass of the first frame in which it is enabled and active.</item>
/// <item><see cref="FixedUpdate"/> every physics step and <see cref="Update"/> every frame, only once started and while running.</item>
/// <item><see cref="OnDisable"/>: each time it stops being enabled and active (paired with <see cref="OnEnable"/>).</item>
/// <item><see cref="OnDestroy"/>: when its object is destroyed or the scene unloads, if it was loaded.</item>
/// <item><see cref="OnApplicationQuit"/>: once, when the game quits (window closed, Ctrl-C, SIGTERM, the pause menu's
/// Quit, a normal exit), on every loaded behaviour not yet destroyed, before the scene is let go; no other hook follows it.</item>
/// </list>
/// Within a frame: the fixed steps come first, and in each step every running behaviour's <see cref="FixedUpdate"/>,
/// then the simulation, then the contact hooks (<see cref="OnCollisionEnter"/>, <see cref="OnTriggerEnter"/>,
/// <see cref="OnTriggerExit"/>) of the pairs that began or ended in that step, on behaviours running at that moment;
/// then the start-ups, <see cref="Update"/>, sequences, delayed calls and tweens.
/// Deferred to the end of the frame: <see cref="Scene.Destroy(GameObject)"/> and component removal by
/// <see cref="Scene.Destroy(Component)"/> (the object stays whole, and its hooks keep running, until then; the disable
/// and destroy hooks run then, children with their parents) and a scene reload. Everything else takes effect at once:
/// enabling, activating (the load step and enable hook run inside the call) and cloning.
/// Deactivating the object ends its sequences; its delayed calls survive until the object is destroyed.
/// <see cref="Lifecycle"/> tells where a behaviour is in all this; the hooks are the engine's to call.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    // Written by the scene's lifecycle alone; everything else reads Lifecycle.
    private bool loaded;
    private bool started;
    private bool running;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int startSlot = -1;
    internal int liveSequences;
    internal int pendingCalls;
    // Names that were not found, made only on such a fault, so that it is logged once for this behaviour.
    private HashSet<string>? missingOperations;

    protected Behaviour()
    {
        var type = GetType();
        hasTriggerHook = ContactHandlers.HandlesTriggers(type);
        hasCollisionHook = ContactHandlers.HandlesCollision(type);
    }

    /// <summary>The behaviour's own enabled flag; it runs while this is set and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Inside AddComponent's configure the behaviour is not in the scene yet: its load step waits for the add.
            if (InScene && !IsDestroyed) Scene.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, loaded and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => running;

    public bool HasStarted => started;

    /// <summary>Where this behaviour is in its life; see <see cref="LifecycleState"/>.</summary>
    public LifecycleState Lifecycle =>
        IsDestroyed ? LifecycleState.Destroyed
        : started ? (running ? LifecycleState.Running : LifecycleState.Started)
        : loaded ? LifecycleState.Loaded
        : LifecycleState.New;

    /// <summary>The load step ran (destroyed since or not): its destroy hook is due when it goes.</summary>
    internal bool WasLoaded => loaded;

    protected Engine Engine => Scene.Engine;
    protected GameTime Time => Scene.Engine.Time;
    protected GameRandom Random => Scene.Engine.Random;
    protected GameLog Log => Scene.Engine.Log;
    protected InputState Input => Scene.Engine.Input;
    protected KeyValueStore Store => Scene.Engine.Store;

    internal const string UpdateHook = nameof(Update), FixedUpdateHook = nameof(FixedUpdate);
    internal const string TriggerEnterHook = nameof(OnTriggerEnter), TriggerExitHook = nameof(OnTriggerExit), CollisionEnterHook = nameof(OnCollisionEnter);

    /// <summary>The load step.</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    // The lifecycle's and the physics' way in: the hooks themselves are for subclasses to fill, not for callers.
    internal void MarkLoaded() { loaded = true; Awake(); }
    internal void MarkStarted() { started = true; Start(); }
    internal void SetRunning(bool value) => running = value;
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    /// <summary>
    /// Runs this behaviour's parameterless operation called <paramref name="operation"/> (public or private, exact name)
    /// after <paramref name="seconds"/> of game time. It runs even if the behaviour is disabled or its object
    /// deactivated meanwhile, and is dropped if the object is destroyed. Calls are never merged.
    /// </summary>
    public void Invoke(string operation, float seconds)
    {
        var call = ResolveOperation(operation, "Delayed call");
        if (call == null) return;
        Scene.DelayedCalls.Schedule(this, call, operation, seconds);
    }

    /// <summary>Runs this behaviour's parameterless operation of that exact name now (UI bindings); false if there is none.</summary>
    public bool RunOperation(string operation)
    {
        var call = ResolveOperation(operation, "Binding");
        call?.Invoke(this);
        return call != null;
    }

    /// <summary>Pending delayed calls of this behaviour, optionally only those of one operation.</summary>
    public int PendingInvokes(string? operation = null) => Scene.DelayedCalls.CountFor(this, operation);

    /// <summary>Drops this behaviour's pending delayed calls (all, or those of one operation).</summary>
    public void CancelInvoke(string? operation = null) => Scene.DelayedCalls.Cancel(this, operation);

    /// <summary>
    /// Starts a timed sequence. Its steps up to the first wait run inside this call; it ends when it finishes,
    /// when its object is deactivated or destroyed, or when stopped.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Scene.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    /// <summary>Destroys an object at the end of the frame.</summary>
    protected void Destroy(GameObject obj) => Scene.Destroy(obj);

    /// <summary>Removes a component at the end of the frame.</summary>
    protected void Destroy(Component component) => Scene.Destroy(component);

    /// <summary>Copies <paramref name="template"/> with its children and components.</summary>
    protected GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Clone(template, position, rotation, parent);

    protected GameObject Instantiate(GameObject template, Transform? parent = null) => Scene.Clone(template, parent);

    private Action<Behaviour>? ResolveOperation(string operation, string use)
    {
        var call = BehaviourTypeInfo.Get(GetType()).FindCaller(operation);
        if (call != null) return call;
        missingOperations ??= new HashSet<string>(StringComparer.Ordinal);
        if (missingOperations.Add(operation))
            Log.Error($"{use} \"{operation}\": {GetType().Name} on \"{Name}\" has no parameterless operation of that name.");
        return null;
    }

    protected override void OnCloned(Component original)
    {
        // The template's faults are its own; lifecycle starts fresh.
        missingOperations = null;
        loaded = started = running = false;
        updateSlot = fixedSlot = startSlot = -1;
        liveSequences = pendingCalls = 0;
    }
}
