namespace Ragbrawl.Platform;

/// <summary>
/// Keeps each behaviour's one effective state (loaded, running, started) and fires the hooks when
/// it changes, so enable and disable handlers always come in pairs whatever handlers do meanwhile.
/// </summary>
internal sealed class SceneLifecycle
{
    private readonly Scene scene;
    private readonly BehaviourList updates = new(static (b, i) => b.updateSlot = i);
    private readonly BehaviourList fixedUpdates = new(static (b, i) => b.fixedSlot = i);
    private readonly BehaviourList starts = new(static (b, i) => b.startSlot = i);
    // Scratch lists for walks of a subtree, shared by every scene on the thread: the one that runs the load steps
    // grows to every behaviour of a scene, and the next scene's build walks as many again.
    [ThreadStatic] private static Stack<List<Behaviour>>? scratch;

    public SceneLifecycle(Scene scene) => this.scene = scene;

    /// <summary>While a scene builder runs, load steps wait so that the builder can fill fields first.</summary>
    public bool Deferred { get; set; }

    public int RunningUpdates => updates.Count;

    public void ComponentAdded(Component c)
    {
        if (Deferred || c is not Behaviour b) return;
        Refresh(b);
    }

    public void ComponentRemoving(Component c)
    {
        if (c is not Behaviour b) return;
        b.IsDestroyed = true;
        Refresh(b);
        if (b.WasLoaded) b.CallOnDestroy();
        Forget(b);
    }

    /// <summary>Drops what a behaviour that is going away still has pending.</summary>
    public void Forget(Behaviour b)
    {
        scene.Sequences.StopAll(b);
        scene.DelayedCalls.Cancel(b, null);
    }

    /// <summary>The subtree under <paramref name="root"/> became active or inactive in the hierarchy.</summary>
    public void HierarchyActivityChanged(GameObject root, bool active)
    {
        if (Deferred) return;
        var list = Rent();
        Collect(root.Transform, list);
        foreach (var b in list)
        {
            if (!active) scene.Sequences.StopAll(b);
            Refresh(b);
        }
        Return(list);
    }

    /// <summary>Brings a behaviour's state in line with its flags, firing hooks for each change.</summary>
    public void Refresh(Behaviour b)
    {
        bool active = !b.IsDestroyed && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy;
        if (active && b.Lifecycle == LifecycleState.New && !Deferred)
        {
            b.MarkLoaded();
            // The load step may have switched things off again.
            active = !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
        }
        bool shouldRun = active && b.Lifecycle != LifecycleState.New && b.Enabled;
        if (shouldRun == b.IsActiveAndEnabled) return;
        b.SetRunning(shouldRun);
        var info = BehaviourTypeInfo.Get(b.GetType());
        if (shouldRun)
        {
            if (info.HasUpdate) updates.Add(b, ref b.updateSlot);
            if (info.HasFixedUpdate) fixedUpdates.Add(b, ref b.fixedSlot);
            if (!b.HasStarted) starts.Add(b, ref b.startSlot);
            b.CallOnEnable();
        }
        else
        {
            updates.Remove(ref b.updateSlot);
            fixedUpdates.Remove(ref b.fixedSlot);
            starts.Remove(ref b.startSlot);
            b.CallOnDisable();
        }
    }

    /// <summary>Start-ups of every behaviour that runs and has not started, including ones enabled during the pass.</summary>
    public void RunStarts()
    {
        starts.BeginWalk();
        for (int i = 0; i < starts.Length; i++)
        {
            var b = starts[i];
            if (b == null) continue;
            starts.Remove(ref b.startSlot);
            if (!b.IsActiveAndEnabled || b.HasStarted) continue;
            try { b.MarkStarted(); }
            catch (Exception e) when (scene.Engine.ContinueAfterFaults) { scene.Engine.ReportFault(e, b, "Start"); }
        }
        starts.EndWalk();
    }

    public void RunUpdates()
    {
        updates.BeginWalk();
        // Only those running when the pass began: one switched off and on again meanwhile moved to the end and waits a pass.
        int n = updates.Length;
        for (int i = 0; i < n; i++)
        {
            var b = updates[i];
            if (b == null || b.Lifecycle != LifecycleState.Running) continue;
            try { b.CallUpdate(); }
            catch (Exception e) when (scene.Engine.ContinueAfterFaults) { scene.Engine.ReportFault(e, b, "Update"); }
        }
        updates.EndWalk();
    }

    public void RunFixedUpdates()
    {
        fixedUpdates.BeginWalk();
        // Only those running when the pass began: one switched off and on again meanwhile moved to the end and waits a pass.
        int n = fixedUpdates.Length;
        for (int i = 0; i < n; i++)
        {
            var b = fixedUpdates[i];
            if (b == null || b.Lifecycle != LifecycleState.Running) continue;
            try { b.CallFixedUpdate(); }
            catch (Exception e) when (scene.Engine.ContinueAfterFaults) { scene.Engine.ReportFault(e, b, "FixedUpdate"); }
        }
        fixedUpdates.EndWalk();
    }

    /// <summary>Every behaviour under <paramref name="root"/>, its own object first, depth first.</summary>
    public static void Collect(Transform root, List<Behaviour> into)
    {
        foreach (var c in root.GameObject.Components)
            if (c is Behaviour b) into.Add(b);
        foreach (var child in root.children)
            Collect(child, into);
    }

    public List<Behaviour> Rent() => scratch is { Count: > 0 } ? scratch.Pop() : new List<Behaviour>(32);

    public void Return(List<Behaviour> list)
    {
        list.Clear();
        (scratch ??= new Stack<List<Behaviour>>()).Push(list);
    }

    public void Clear()
    {
        updates.Clear();
        fixedUpdates.Clear();
        starts.Clear();
    }
}
