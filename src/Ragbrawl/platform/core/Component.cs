namespace Ragbrawl.Platform;

/// <summary>
/// A piece of data or behaviour attached to one <see cref="GameObject"/>. Plain components
/// (transforms, renderers, colliders' data) have no lifecycle; see <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public string Name => GameObject.Name;

    /// <summary>True once <see cref="Scene.Destroy(GameObject)"/> or component removal has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set while the component is in its object's component list.</summary>
    internal bool InScene { get; set; }

    // A behaviour whose type fills in a trigger or collision hook (set by Behaviour for its type; copies keep the
    // template's): the dispatch of every contact event skips the other components on a field read.
    internal bool hasTriggerHook;
    internal bool hasCollisionHook;

    internal void Attach(GameObject owner) => gameObject = owner;

    internal Component CopyFields() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Called on every copy <see cref="Scene.Clone(GameObject, Transform?)"/> or <see cref="Scene.Prewarm"/> makes,
    /// after every field was copied: components that own mutable state (lists, material instances, native handles)
    /// make their own here.
    /// </summary>
    protected virtual void OnCloned(Component original) { }

    /// <summary>Called once when the component leaves the scene (destroy, removal or scene unload).</summary>
    protected virtual void OnRemoved() { }

    internal void CallOnCloned(Component original) => OnCloned(original);
    internal void CallOnRemoved() => OnRemoved();

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
