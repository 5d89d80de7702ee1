using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ragbrawl.Platform;

/// <summary>
/// One clone under way: the map of original to copy, and the lists and arrays made for the copy. A copy refilled
/// from a destroyed one writes into the lists and arrays that copy made in its last life (never into one the game
/// put there meanwhile, which may be shared), so a refill allocates nothing when the shapes match.
/// </summary>
internal sealed class CopyContext
{
    private static readonly ConcurrentDictionary<Type, Func<object, CopyContext, object>> listCopiers = new();
    private static readonly MethodInfo listCopierOf = typeof(CopyContext).GetMethod(nameof(ListCopierOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    public readonly Dictionary<object, object> Map = new(64, ReferenceEqualityComparer.Instance);

    /// <summary>The lists and arrays this clone made or refilled for the copy.</summary>
    public List<object> Made = null!;

    /// <summary>Those the destroyed copy being refilled made in its last life; empty for a fresh copy.</summary>
    public List<object> Previous = null!;

    /// <summary>A field's value as the copy holds it: remapped into the copy, a list or array copied, anything else as it is.</summary>
    public object? Reference(object? value)
    {
        if (value == null) return null;
        if (value is GameObject or Component) return Map.TryGetValue(value, out var m) ? m : value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            Made.Add(copy);
            // Vertices and the like hold no references: the copy is all, and walking it would box every element.
            if (!MayHoldReferences(value.GetType().GetElementType()!)) return copy;
            for (int i = 0; i < copy.Length; i++)
            {
                var item = copy.GetValue(i);
                if (item != null) copy.SetValue(Reference(item), i);
            }
            return copy;
        }
        if (value is IList && value.GetType() is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(List<>))
            return listCopiers.GetOrAdd(type, static t => (Func<object, CopyContext, object>)listCopierOf
                .MakeGenericMethod(t.GetGenericArguments()[0]).Invoke(null, null)!)(value, this);
        return value;
    }

    /// <summary>The copy's own list with the template's items, remapped; the one it made last life when it has one.</summary>
    public List<T>? List<T>(List<T>? current, List<T>? source)
    {
        if (source == null) return null;
        List<T> list;
        if (current != null && !ReferenceEquals(current, source) && Previous.Contains(current))
        {
            list = current;
            list.Clear();
        }
        else list = new List<T>(source.Count);
        Made.Add(list);
        if (!MayHoldReferences(typeof(T))) list.AddRange(source);
        else
            for (int i = 0; i < source.Count; i++)
            {
                var item = source[i];
                list.Add(item == null ? item : (T)Reference(item)!);
            }
        return list;
    }

    /// <summary>The copy's own array with the template's items, remapped; the one it made last life when the length matches.</summary>
    public T[]? Array<T>(T[]? current, T[]? source)
    {
        if (source == null) return null;
        T[] array;
        if (current != null && !ReferenceEquals(current, source) && current.Length == source.Length && Previous.Contains(current))
            array = current;
        else array = new T[source.Length];
        Made.Add(array);
        if (!MayHoldReferences(typeof(T))) source.AsSpan().CopyTo(array);
        else
            for (int i = 0; i < source.Length; i++)
            {
                var item = source[i];
                array[i] = item == null ? item : (T)Reference(item)!;
            }
        return array;
    }

    /// <summary>A copy of a <c>List&lt;T&gt;</c>, its items remapped when they can be references; made once per item type.</summary>
    private static Func<object, CopyContext, object> ListCopierOf<T>()
    {
        if (!MayHoldReferences(typeof(T))) return static (list, context) =>
        {
            var copy = new List<T>((List<T>)list);
            context.Made.Add(copy);
            return copy;
        };
        return static (list, context) =>
        {
            var source = (List<T>)list;
            var copy = new List<T>(source.Count);
            context.Made.Add(copy);
            foreach (var item in source) copy.Add(item == null ? item : (T)context.Reference(item)!);
            return copy;
        };
    }

    public static bool MayHoldReferences(Type element) => !element.IsValueType && element != typeof(string);
}
