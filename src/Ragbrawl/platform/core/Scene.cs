using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Everything of one loaded scene: its objects, their lifecycle, their delayed calls, sequences and
/// tweens, and the physics world. A reload throws the whole scene away and builds a new one.
/// </summary>
public sealed partial class Scene
{
    internal readonly List<Transform> roots = new();
    /// <summary>Bumped whenever an object changes parent or gains or loses a component, so caches of the hierarchy know when to look again.</summary>
    internal int structureVersion;
    /// <summary>
    /// Bumped whenever an object already in the scene changes parent or gains or loses a component, but not when objects
    /// are made (copies included) or destroyed whole: what an object sits under, and what its ancestors carry, can only
    /// have changed when it moves. Objects come and go all match long (a shot's pellets), and what sits under them
    /// comes and goes with them.
    /// </summary>
    internal int hierarchyVersion;
    /// <summary>Bumped whenever an object's layer changes, so what keeps layers (the physics world's colliders) knows when to look again.</summary>
    internal int layerVersion;
    private List<GameObject> pendingDestroy = new();
    private List<Component> pendingComponentDestroy = new();
    // The batch being committed, swapped with the pending list so that handlers can ask for more meanwhile.
    private List<GameObject> destroying = new();
    private List<Component> removing = new();

    internal Scene(Engine engine)
    {
        Engine = engine;
        Lifecycle = new SceneLifecycle(this);
        DelayedCalls = new DelayedCalls(engine.Time);
        Sequences = new Sequences(engine.Time);
        Tweens = new TweenRunner(engine.Time);
        Physics = new PhysicsWorld(this);
        Navigation = new NavMesh(this);
        Ui = new UiSystem(this);
        Render = new RenderRegistry(this);
        Diagnostics = new SceneDiagnostics(this);
    }

    public Engine Engine { get; }

    internal SceneLifecycle Lifecycle { get; }

    public DelayedCalls DelayedCalls { get; }

    public Sequences Sequences { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; }

    public NavMesh Navigation { get; }

    public UiSystem Ui { get; }

    /// <summary>What the backend draws: renderers, cameras, lights, particle systems and canvases that are enabled.</summary>
    public RenderRegistry Render { get; }

    public IReadOnlyList<Transform> Roots => roots;

    /// <summary>Counts and engine objects behind the scene, for tests and probes.</summary>
    public SceneDiagnostics Diagnostics { get; }

    /// <summary>True while the scene's builder runs; load steps wait until it returns.</summary>
    public bool IsBuilding => Lifecycle.Deferred;

    /// <summary>Makes an active, empty object under <paramref name="parent"/> (null: at the root).</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        go.Transform.InitParent(parent);
        if (parent != null) go.Layer = parent.GameObject.Layer;
        return go;
    }

    /// <summary>Makes an object at a local position under a parent, a shorthand for scene builders.</summary>
    public GameObject Create(string name, Transform? parent, Vector3 localPosition)
    {
        var go = Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform t) { Destroy(t.GameObject); return; }
        if (!component.IsDestroyed && !pendingComponentDestroy.Contains(component)) pendingComponentDestroy.Add(component);
    }

    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name) return r.GameObject;
            var t = r.Find(name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>Every object, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var r in roots) n += CountUnder(r);
            return n;
        }
    }

    private static int CountUnder(Transform t)
    {
        int n = 1;
        foreach (var c in t.children) n += CountUnder(c);
        return n;
    }

    /// <summary>All components of a type on active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var r in roots) r.GameObject.CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>Runs the load steps that waited for the builder, root by root in hierarchy order.</summary>
    internal void FinishBuild()
    {
        Lifecycle.Deferred = false;
        var list = Lifecycle.Rent();
        foreach (var r in roots.ToArray()) SceneLifecycle.Collect(r, list);
        foreach (var b in list)
        {
            try { Lifecycle.Refresh(b); }
            catch (Exception e) when (Engine.ContinueAfterFaults) { Engine.ReportFault(e, b, "the load step"); }
        }
        Lifecycle.Return(list);
    }

    internal void FixedStep(float dt)
    {
        Lifecycle.RunFixedUpdates();
        Physics.Step(dt);
    }

    /// <summary>Destroys asked for during the frame take effect now, children with their parents.</summary>
    internal void CommitDestroys()
    {
        // Handlers run here (disable, destroy) may ask for more destroys: keep going until none are left.
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            if (pendingComponentDestroy.Count > 0)
            {
                (removing, pendingComponentDestroy) = (pendingComponentDestroy, removing);
                foreach (var c in removing)
                    if (!c.IsDestroyed && !c.GameObject.IsDestroyed) c.GameObject.RemoveComponent(c);
                removing.Clear();
            }
            if (pendingDestroy.Count > 0)
            {
                (destroying, pendingDestroy) = (pendingDestroy, destroying);
                foreach (var o in destroying) DestroyNow(o);
                destroying.Clear();
            }
        }
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var list = Lifecycle.Rent();
        SceneLifecycle.Collect(obj.Transform, list);
        MarkDestroyed(obj.Transform);
        foreach (var b in list)
        {
            Lifecycle.Forget(b);
            Lifecycle.Refresh(b);
            if (b.WasLoaded) b.CallOnDestroy();
        }
        Lifecycle.Return(list);
        RemoveComponents(obj.Transform);
        obj.Transform.Detach();
    }

    private void MarkDestroyed(Transform t)
    {
        var go = t.GameObject;
        go.IsDestroyed = true;
        if (go.hasReadyCopies) DropReadyCopies(go);
        foreach (var c in go.Components) c.IsDestroyed = true;
        foreach (var child in t.children) MarkDestroyed(child);
    }

    private static void RemoveComponents(Transform t)
    {
        foreach (var c in t.GameObject.Components) c.CallOnRemoved();
        foreach (var child in t.children) RemoveComponents(child);
    }

    /// <summary>Tears the scene down for a reload: every object is destroyed, nothing is called afterwards.</summary>
    internal void Unload()
    {
        readyCopies.Clear();
        // The world is emptied in one go first, and the registries of what is drawn go with the scene: the objects
        // leaving them one by one below (a body's shapes, joints and contacts, a renderer's place in a list) would be
        // work thrown away, in the frame that also builds the next scene. Their own handlers still run.
        Physics.Dispose();
        IsUnloading = true;
        foreach (var r in roots.ToArray()) DestroyNow(r.GameObject);
        pendingDestroy.Clear();
        pendingComponentDestroy.Clear();
        Lifecycle.Clear();
        DelayedCalls.Clear();
        Sequences.Clear();
        Tweens.Clear();
    }

    /// <summary>Set while <see cref="Unload"/> tears the scene down, for the registries the scene throws away with it.</summary>
    internal bool IsUnloading { get; private set; }

    internal void NotifyQuit()
    {
        var list = Lifecycle.Rent();
        foreach (var r in roots.ToArray()) SceneLifecycle.Collect(r, list);
        foreach (var b in list)
            if (b.Lifecycle is not (LifecycleState.New or LifecycleState.Destroyed)) b.CallOnApplicationQuit();
        Lifecycle.Return(list);
    }
}
