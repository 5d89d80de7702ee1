using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Ragbrawl.Platform;

public sealed partial class Scene
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cloneFields = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>> listCopiers = new();
    private static readonly MethodInfo listCopierOf = typeof(Scene).GetMethod(nameof(ListCopierOf), BindingFlags.NonPublic | BindingFlags.Static)!;
    // Maps of original to copy, kept between clones (the game clones shots and torn-off parts all match long);
    // a stack, as a hook run by a clone may clone again.
    private readonly Stack<Dictionary<object, object>> cloneMaps = new();

    /// <summary>
    /// Copies <paramref name="template"/> with its children and every component. References that point
    /// inside the copied tree are pointed at the copies, references outside it are kept; lists and arrays
    /// are copied, never shared. Active flags are kept; active copies run their load steps at once.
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

    private GameObject CloneTree(GameObject template, Transform? parent)
    {
        var map = cloneMaps.Count > 0 ? cloneMaps.Pop() : new Dictionary<object, object>(64, ReferenceEqualityComparer.Instance);
        try
        {
            var root = CopyObjects(template.Transform, parent, map);
            foreach (var (original, made) in map)
            {
                if (made is Component c && c is not Transform) RemapFields(c, map);
            }
            foreach (var (original, made) in map)
            {
                if (made is Component c) c.OnCloned((Component)original);
            }
            return root;
        }
        finally
        {
            map.Clear();
            cloneMaps.Push(map);
        }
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

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        if (value is GameObject or Component) return map.TryGetValue(value, out var m) ? m : value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Vertices and the like hold no references: the copy is all, and walking it would box every element.
            if (!MayHoldReferences(value.GetType().GetElementType()!)) return copy;
            for (int i = 0; i < copy.Length; i++)
            {
                var item = copy.GetValue(i);
                if (item != null) copy.SetValue(Remap(item, map), i);
            }
            return copy;
        }
        if (value is IList && value.GetType() is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(List<>))
            return listCopiers.GetOrAdd(type, static t => (Func<object, Dictionary<object, object>, object>)listCopierOf
                .MakeGenericMethod(t.GetGenericArguments()[0]).Invoke(null, null)!)(value, map);
        return value;
    }

    /// <summary>A copy of a <c>List&lt;T&gt;</c>, its items remapped when they can be references; made once per item type.</summary>
    private static Func<object, Dictionary<object, object>, object> ListCopierOf<T>()
    {
        if (!MayHoldReferences(typeof(T))) return static (list, _) => new List<T>((List<T>)list);
        return static (list, map) =>
        {
            var source = (List<T>)list;
            var copy = new List<T>(source.Count);
            foreach (var item in source) copy.Add(item == null ? item : (T)Remap(item, map));
            return copy;
        };
    }

    private static bool MayHoldReferences(Type element) => !element.IsValueType && element != typeof(string);

    /// <summary>Instance fields worth remapping: those that can hold objects, components or lists of them.</summary>
    private static FieldInfo[] FieldsOf(Type type) => cloneFields.GetOrAdd(type, t =>
    {
        var result = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft)) continue;
                result.Add(f);
            }
        }
        return result.ToArray();
    });
}
