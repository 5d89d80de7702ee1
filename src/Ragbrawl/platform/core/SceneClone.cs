using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Ragbrawl.Platform;

public sealed partial class Scene
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cloneFields = new();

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
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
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
            for (int i = 0; i < copy.Length; i++)
            {
                var item = copy.GetValue(i);
                if (item != null) copy.SetValue(Remap(item, map), i);
            }
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
            foreach (var item in list) copy.Add(item == null ? null : Remap(item, map));
            return copy;
        }
        return value;
    }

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
