using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Ragbrawl.Platform;

public sealed partial class Scene
{
    /// <summary>Destroyed copies kept per template: beyond this many the rest go to the collector.</summary>
    internal const int MaxSpareCopies = 16;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cloneFields = new();
    // Contexts kept between clones (the game clones shots and torn-off parts all match long); a stack, as a hook run
    // by a clone may clone again.
    private readonly Stack<CopyContext> copyContexts = new();
    // Copies the game destroyed, by template, waiting to be filled in again by the next clone of their template. The
    // game makes and throws away shots, flashes, torn-off parts and shattered weapons all match long; refilling a copy
    // with the same children (and its parked physics bodies) instead of building a new one keeps a match from making garbage.
    private readonly Dictionary<GameObject, Stack<GameObject>> spareCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Destroyed copies waiting to be refilled, all templates together; for tests and probes.</summary>
    internal int SpareCopyCount
    {
        get
        {
            int n = 0;
            foreach (var (_, stack) in spareCopies) n += stack.Count;
            return n;
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> with its children and every component. References that point
    /// inside the copied tree are pointed at the copies, references outside it are kept; lists and arrays
    /// are copied, never shared. Active flags are kept; active copies run their load steps at once.
    /// </summary>
    /// <remarks>
    /// A copy of the same template that was destroyed may be filled in again instead of a new one being made: every
    /// field of every component, child and list is set as a fresh copy would have it, and the hooks run as for a fresh
    /// copy, so nothing can tell the two apart but a reference kept to the destroyed copy, which then sees it again.
    /// </remarks>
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
    /// Makes copies of <paramref name="template"/> ahead of play, with their physics bodies and collision shapes, and
    /// keeps them as spares (up to <paramref name="count"/> in all), so that the first shots of a match find them
    /// waiting instead of building them. For a scene builder, for
    /// templates the game copies while it plays.
    /// </summary>
    public void Prewarm(GameObject template, int count)
    {
        count = Math.Min(count, MaxSpareCopies);
        int have = spareCopies.TryGetValue(template, out var stack) ? stack.Count : 0;
        for (int i = have; i < count; i++)
        {
            var copy = CloneTree(template, null, takeSpare: false);
            // Never loaded: it goes straight to the spares as a copy destroyed whole would.
            MarkDestroyed(copy.Transform, parking: true);
            copy.Transform.Detach();
            Physics.Prewarm(copy.Transform);
            if (i == have) CopyRefill.Prepare(copy.Transform);
            KeepSpare(copy);
        }
    }

    private GameObject CloneTree(GameObject template, Transform? parent, bool takeSpare = true)
    {
        var context = copyContexts.Count > 0 ? copyContexts.Pop() : new CopyContext();
        var map = context.Map;
        try
        {
            var root = takeSpare ? TakeSpare(template, map) : null;
            if (root != null)
            {
                context.Previous = root.copyCollections!;
                context.Made = root.spareCollections!;
                root.Transform.InitParent(parent);
                foreach (var (original, made) in map)
                {
                    if (made is GameObject go) go.RefillFrom((GameObject)original);
                    else if (made is Transform t) t.RefillFrom((Transform)original);
                    else if (made is Component c) CopyRefill.Refill(c, (Component)original, context);
                }
                context.Previous.Clear();
                (root.copyCollections, root.spareCollections) = (context.Made, context.Previous);
            }
            else
            {
                context.Previous = noCollections;
                context.Made = new List<object>();
                root = CopyObjects(template.Transform, parent, map);
                foreach (var (original, made) in map)
                {
                    if (made is Component c && c is not Transform) RemapFields(c, context);
                }
                root.copyCollections = context.Made;
                root.spareCollections = new List<object>(context.Made.Count);
            }
            root.copyOf = template;
            foreach (var (original, made) in map)
            {
                if (made is Component c) c.CallOnCloned((Component)original);
            }
            return root;
        }
        finally
        {
            map.Clear();
            context.Made = context.Previous = null!;
            copyContexts.Push(context);
        }
    }

    private static readonly List<object> noCollections = new(0);

    /// <summary>A destroyed copy of <paramref name="template"/> whose tree still has the template's shape, mapped node by node; null if none.</summary>
    private GameObject? TakeSpare(GameObject template, Dictionary<object, object> map)
    {
        if (!spareCopies.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var spare = stack.Pop();
            if (SameShape(template.Transform, spare.Transform))
            {
                MapSpare(template.Transform, spare.Transform, map);
                return spare;
            }
            // The template changed (or the copy was changed before it went): this one cannot be made to match.
            ReleaseSpare(spare);
        }
        return null;
    }

    /// <summary>
    /// Same children all the way down. Components may differ: the game changes some copies the same way each time
    /// (a shattered weapon loses its body and its pieces gain theirs), and such a copy is still worth refilling.
    /// </summary>
    private static bool SameShape(Transform template, Transform copy)
    {
        if (template.children.Count != copy.children.Count) return false;
        for (int i = 0; i < template.children.Count; i++)
            if (!SameShape(template.children[i], copy.children[i])) return false;
        return true;
    }

    /// <summary>
    /// The map in the order a fresh copy makes it, so the clone hooks run in the same order. Each object's components
    /// are lined up with the template's first: one of the same type is taken where the copy has it, a fresh one made
    /// where it has not, and the copy's others are let go.
    /// </summary>
    private void MapSpare(Transform template, Transform copy, Dictionary<object, object> map)
    {
        map[template.GameObject] = copy.GameObject;
        map[template] = copy;
        var a = template.GameObject.components;
        var b = copy.GameObject.components;
        if (!SameTypes(a, b)) LineUp(a, copy.GameObject);
        for (int i = 0; i < a.Count; i++)
            if (a[i] is not Transform) map[a[i]] = b[i];
        for (int i = 0; i < template.children.Count; i++) MapSpare(template.children[i], copy.children[i], map);
    }

    private static bool SameTypes(List<Component> a, List<Component> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].GetType() != b[i].GetType()) return false;
        return true;
    }

    private void LineUp(List<Component> wanted, GameObject copy)
    {
        var list = copy.components;
        // Both start with the transform.
        for (int i = 1; i < wanted.Count; i++)
        {
            var type = wanted[i].GetType();
            int found = -1;
            for (int k = i; k < list.Count; k++)
                if (list[k].GetType() == type) { found = k; break; }
            if (found >= 0)
            {
                var c = list[found];
                list.RemoveAt(found);
                list.Insert(i, c);
                continue;
            }
            // The refill writes every field over it, as over any other component of the copy.
            var made = wanted[i].CopyFields();
            CopyRefill.ClearKept(made);
            made.Attach(copy);
            list.Insert(i, made);
        }
        for (int k = list.Count - 1; k >= wanted.Count; k--)
        {
            // A shattered weapon's pieces get their bodies anew in every life: the Jitter2 body waits for that.
            if (copy.keptBody == null && list[k] is Rigidbody { parkedBody: { } parked } rb)
            {
                copy.keptBody = parked;
                rb.parkedBody = null;
            }
            else Physics.ReleaseParked(list[k]);
            list.RemoveAt(k);
        }
        structureVersion++;
    }

    /// <summary>A copy destroyed just now goes to its template's spares, if it came whole from a template that is still there.</summary>
    private bool WillKeepSpare(GameObject obj)
    {
        var template = obj.copyOf;
        if (template == null || template.IsDestroyed || template.IsDestroyPending || obj.Transform.IsChildOf(template.Transform)) return false;
        return !spareCopies.TryGetValue(template, out var stack) || stack.Count < MaxSpareCopies;
    }

    private void KeepSpare(GameObject obj)
    {
        var template = obj.copyOf!;
        if (!spareCopies.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>();
            spareCopies[template] = stack;
            template.hasSpares = true;
        }
        stack.Push(obj);
    }

    /// <summary>The spares of a template that is going: their parked physics leave the world.</summary>
    private void DropSpares(GameObject template)
    {
        if (!spareCopies.Remove(template, out var stack)) return;
        template.hasSpares = false;
        while (stack.Count > 0) ReleaseSpare(stack.Pop());
    }

    private void ReleaseSpare(GameObject spare)
    {
        Physics.ReleaseParked(spare.Transform);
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
        foreach (var c in src.components)
        {
            if (c is Transform) continue;
            var made = c.CopyFields();
            CopyRefill.ClearKept(made);
            made.Attach(go);
            made.IsDestroyed = false;
            made.InScene = true;
            go.components.Add(made);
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

    /// <summary>Instance fields worth remapping: those that can hold objects, components or lists of them (kept ones aside).</summary>
    private static FieldInfo[] FieldsOf(Type type) => cloneFields.GetOrAdd(type, t =>
    {
        var result = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft)) continue;
                if (f.IsDefined(typeof(KeptByCopyAttribute), false)) continue;
                result.Add(f);
            }
        }
        return result.ToArray();
    });
}
