using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ragbrawl.Platform;

/// <summary>One clone under way: the map of original to copy, and the copying of the lists and arrays its fields hold.</summary>
internal sealed class CopyContext
{
    private static readonly ConcurrentDictionary<Type, Func<object, CopyContext, object>> listCopiers = new();
    private static readonly MethodInfo listCopierOf = typeof(CopyContext).GetMethod(nameof(ListCopierOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    public readonly Dictionary<object, object> Map = new(64, ReferenceEqualityComparer.Instance);

    /// <summary>A field's value as the copy holds it: remapped into the copy, a list or array copied, anything else as it is.</summary>
    public object? Reference(object? value)
    {
        if (value == null) return null;
        if (value is GameObject or Component) return Map.TryGetValue(value, out var m) ? m : value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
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

    /// <summary>A copy of a <c>List&lt;T&gt;</c>, its items remapped when they can be references; made once per item type.</summary>
    private static Func<object, CopyContext, object> ListCopierOf<T>()
    {
        if (!MayHoldReferences(typeof(T))) return static (list, _) => new List<T>((List<T>)list);
        return static (list, context) =>
        {
            var source = (List<T>)list;
            var copy = new List<T>(source.Count);
            foreach (var item in source) copy.Add(item == null ? item : (T)context.Reference(item)!);
            return copy;
        };
    }

    private static bool MayHoldReferences(Type element) => !element.IsValueType && element != typeof(string);
}
