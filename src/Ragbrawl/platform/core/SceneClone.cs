using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Ragbrawl.Platform;

public sealed partial class Scene
{
    /// <summary>Copies made ahead per template at most.</summary>
    internal const int MaxReadyCopies = 32;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cloneFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> notClonedFields = new();
    // Contexts kept between clones (the game clones shots and torn-off parts all match long); a stack, as a hook run
    // by a clone may clone again.
    private readonly Stack<CopyContext> copyContexts = new();
    // Copies made ahead of play by template, never yet in the scene: the template's next clones take them instead of
    // building copies mid-fight. A destroyed copy is never among them: it stays destroyed.
    private readonly Dictionary<GameObject, Stack<GameObject>> readyCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies made ahead and not taken yet, all templates together.</summary>
    internal int ReadyCopyCount
    {
        get
        {
            int n = 0;
            foreach (var (_, stack) in readyCopies) n += stack.Count;
            return n;
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> with its children and every component. References that point
    /// inside the copied tree are pointed at the copies, references outside it are kept; lists and arrays
    /// are copied, never shared. Active flags are kept; active copies run their load steps at once.
    /// Every copy is a new object: one destroyed earlier never comes back.
    /// </summary>
    public GameObject Clone(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CloneTree(template, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        ActivateClone(copy);
        return copy;
    }

    /// <summary>Copies <paramref name="template"/> keeping its local pose under <paramref name="parent"/>.</summary>
    public GameObject Clone(GameObject template, Transform? parent = null)
    {
        var copy = CloneTree(template, parent);
        ActivateClone(copy);
        return copy;
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> now (up to <paramref name="count"/> in all), with their physics
    /// bodies and collision shapes, and keeps them out of the scene, so that the template's first clones of a match
    /// take one that is waiting instead of building it. For a scene builder, for templates the game keeps out of play
    /// (inactive) and copies while it plays without changing them: a copy made ahead is the template as it was then,
    /// so while the template is active in the hierarchy its clones are built afresh.
    /// </summary>
    public void Prewarm(GameObject template, int count)
    {
        count = Math.Min(count, MaxReadyCopies);
        if (!readyCopies.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>(count);
            readyCopies[template] = stack;
            template.hasReadyCopies = true;
        }
        for (int i = stack.Count; i < count; i++)
        {
            var copy = CloneTree(template, null, takeReady: false);
            copy.Transform.Detach();
            copy.madeAhead = true;
            Physics.Prewarm(copy.Transform);
            stack.Push(copy);
        }
    }

    private GameObject CloneTree(GameObject template, Transform? parent, bool takeReady = true)
    {
        if (takeReady && TakeReady(template) is { } ready)
        {
            ready.Transform.InitParent(parent);
            return ready;
        }
        var context = copyContexts.Count > 0 ? copyContexts.Pop() : new CopyContext();
        var map = context.Map;
        try
        {
            var root = CopyObjects(template.Transform, parent, map);
            foreach (var (_, made) in map)
            {
                if (made is Component c && c is not Transform) RemapFields(c, context);
            }
            foreach (var (original, made) in map)
            {
                if (made is Component c) c.CallOnCloned((Component)original);
            }
            return root;
        }
        finally
        {
            map.Clear();
            copyContexts.Push(context);
        }
    }

    private GameObject? TakeReady(GameObject template)
    {
        if (!template.hasReadyCopies || template.ActiveInHierarchy || !readyCopies.TryGetValue(template, out var stack) || stack.Count == 0)
            return null;
        var copy = stack.Pop();
        copy.madeAhead = false;
        return copy;
    }

    /// <summary>The copies made ahead of a template that is going: their parked physics leave the world.</summary>
    private void DropReadyCopies(GameObject template)
    {
        if (!readyCopies.Remove(template, out var stack)) return;
        template.hasReadyCopies = false;
        while (stack.Count > 0) Physics.ReleaseParked(stack.Pop().Transform);
    }

    private GameObject CopyObjects(Transform source, Transform? parent, Dictionary<object, object> map)
    {
        var src = source.GameObject;
        var go = new GameObject(this, src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) go.SetActiveFlagOnly(false);
        go.Transform.InitParent(parent);
        go.Transform.SetLocalPositionAndRotation(source.LocalPosition, source.LocalRotation);
        go.Transform.LocalScale = source.LocalScale;
        map[src] = go;
        map[source] = go.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform) continue;
            var made = c.CopyFields();
            ClearNotCloned(made);
            made.Attach(go);
            made.IsDestroyed = false;
            made.InScene = true;
            go.AddToComponents(made);
            go.componentsVersion++;
            structureVersion++;
            map[c] = made;
        }
        foreach (var child in source.children) CopyObjects(child, go.Transform, map);
        return go;
    }

    private void ActivateClone(GameObject copy)
    {
        if (Lifecycle.Deferred || !copy.ActiveInHierarchy) return;
        var list = Lifecycle.Rent();
        SceneLifecycle.Collect(copy.Transform, list);
        foreach (var b in list) Lifecycle.Refresh(b);
        Lifecycle.Return(list);
    }

    private static void RemapFields(Component c, CopyContext context)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var mapped = context.Reference(value);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    /// <summary>A copy starts with nothing in the fields marked <see cref="NotClonedAttribute"/> (the field copy gave it the template's).</summary>
    private static void ClearNotCloned(Component copy)
    {
        var fields = notClonedFields.GetOrAdd(copy.GetType(), static t => InstanceFields(t).Where(f => f.IsDefined(typeof(NotClonedAttribute), false)).ToArray());
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(copy, null);
    }

    /// <summary>Instance fields worth remapping: those that can hold objects, components or lists of them (not-cloned ones aside).</summary>
    private static FieldInfo[] FieldsOf(Type type) => cloneFields.GetOrAdd(type, static t => InstanceFields(t)
        .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType)
                    && !f.IsDefined(typeof(NotClonedAttribute), false))
        .ToArray());

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var k = type; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }
}
