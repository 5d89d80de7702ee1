namespace Ragbrawl.Platform;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// Objects are made by <see cref="Scene.Create(string, Transform?)"/> or <see cref="Scene.Clone(GameObject, Transform?)"/>.
/// </summary>
public sealed class GameObject
{
    // The components, transform first, in an array of the object's own rather than a list: a scene has thousands of
    // objects, and a list was one more object each. Loops read both fields on every pass, as a list's would.
    internal Component[] components = new Component[4];
    internal int componentCount;
    /// <summary>Bumped whenever a component joins or leaves, so caches of what the object carries know when to look again.</summary>
    internal int componentsVersion;
    // Physics' cache of whether a behaviour here hears triggers, valid while its version matches, and the step it last changed.
    internal int triggerScanVersion = -1;
    internal bool hearsTriggers;
    internal int hearingChangedStep;
    /// <summary>Copies of this object were made ahead (<see cref="Scene.Prewarm"/>); they are let go when this one is destroyed.</summary>
    internal bool hasReadyCopies;
    /// <summary>A copy made ahead and not taken yet: out of the scene, never alive.</summary>
    internal bool madeAhead;
    private int layer;
    private bool activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Transform.InScene = true;
        AddToComponents(Transform);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>Layer number 0 to 31; physics reads it at the next step.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            if (layer == value) return;
            layer = value;
            Scene.layerVersion++;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>New while its scene is being built, then Running while active in the hierarchy and Loaded while not, until Destroyed.</summary>
    public LifecycleState Lifecycle =>
        IsDestroyed ? LifecycleState.Destroyed
        : Scene.IsBuilding ? LifecycleState.New
        : ActiveInHierarchy ? LifecycleState.Running
        : LifecycleState.Loaded;

    /// <summary>Set when Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public ReadOnlySpan<Component> Components => components.AsSpan(0, componentCount);

    internal void AddToComponents(Component c)
    {
        if (componentCount == components.Length) Array.Resize(ref components, componentCount * 2);
        components[componentCount++] = c;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        activeSelf = value;
        if (parentActive) Scene.Lifecycle.HierarchyActivityChanged(this, value);
    }

    internal void SetActiveFlagOnly(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a component and lets <paramref name="configure"/> fill its fields before its load step runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        configure(c);
        AttachConfigured(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        c.Attach(this);
        AttachConfigured(c);
        return c;
    }

    private void AttachConfigured(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        AddToComponents(c);
        componentsVersion++;
        Scene.structureVersion++;
        Scene.hierarchyVersion++;
        c.InScene = true;
        Scene.Lifecycle.ComponentAdded(c);
    }

    /// <summary>Removes a component at once (its disable handler runs first if it was running).</summary>
    public void RemoveComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("the transform cannot be removed");
        int i = Array.IndexOf(components, c, 0, componentCount);
        if (i < 0) return;
        Scene.Lifecycle.ComponentRemoving(c);
        // The removing handlers may have moved it.
        i = Array.IndexOf(components, c, 0, componentCount);
        if (i >= 0)
        {
            componentCount--;
            Array.Copy(components, i + 1, components, i, componentCount - i);
            components[componentCount] = null!;
        }
        componentsVersion++;
        Scene.structureVersion++;
        Scene.hierarchyVersion++;
        c.InScene = false;
        c.IsDestroyed = true;
        c.CallOnRemoved();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < componentCount; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < componentCount; i++)
            if (components[i] is T t) result.Add(t);
        return result;
    }

    /// <summary>First match on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    internal void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < componentCount; i++)
            if (components[i] is T t) result.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(result, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;
}
