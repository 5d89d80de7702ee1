using System.Collections.Concurrent;
using System.Reflection;

namespace Ragbrawl.Platform;

/// <summary>
/// What a behaviour type overrides, worked out once per type, so that the loop only visits
/// behaviours that have something to do in a pass, and delayed calls find operations by name.
/// </summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> cache = new();
    private readonly Type type;
    private readonly ConcurrentDictionary<string, MethodInfo?> operations = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Action<Behaviour>?> callers = new(StringComparer.Ordinal);
    private static readonly MethodInfo callerOf = typeof(BehaviourTypeInfo).GetMethod(nameof(CallerOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    private BehaviourTypeInfo(Type type)
    {
        this.type = type;
        HasUpdate = Overrides(type, Behaviour.UpdateHook);
        HasFixedUpdate = Overrides(type, Behaviour.FixedUpdateHook);
    }

    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }

    public static BehaviourTypeInfo Get(Type type) => cache.GetOrAdd(type, t => new BehaviourTypeInfo(t));

    /// <summary>An instance method with no parameters of exactly this name, public or private, on the type or a base.</summary>
    public MethodInfo? FindOperation(string name) => operations.GetOrAdd(name, n =>
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    });

    /// <summary>
    /// A call of the operation of that name on any behaviour of this type, made once per type and name: a delayed call
    /// then holds the behaviour and this, and scheduling one allocates nothing (a delegate bound to each behaviour
    /// would be made for every new behaviour, and the game makes them all the time).
    /// </summary>
    public Action<Behaviour>? FindCaller(string name) =>
        // Looked up before GetOrAdd: its factory would be a fresh closure on every call.
        callers.TryGetValue(name, out var found) ? found : callers.GetOrAdd(name, static (n, info) => info.MakeCaller(n), this);

    private Action<Behaviour>? MakeCaller(string name)
    {
        var m = FindOperation(name);
        return m == null ? null : (Action<Behaviour>)callerOf.MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
    }

    private static Action<Behaviour> CallerOf<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
