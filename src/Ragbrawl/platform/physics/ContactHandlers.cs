using System.Collections.Concurrent;
using System.Reflection;

namespace Ragbrawl.Platform;

/// <summary>
/// Which behaviour types handle collision begins and trigger enters or exits, so that a contact nobody listens to
/// allocates nothing and a trigger pair nobody hears is never tested.
/// </summary>
internal static class ContactHandlers
{
    private static readonly ConcurrentDictionary<Type, bool> collision = new();
    private static readonly ConcurrentDictionary<Type, bool> trigger = new();

    public static bool HandlesCollision(Type type) => collision.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod(Behaviour.CollisionEnterHook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(Collision) });
        return m != null && m.DeclaringType != typeof(Behaviour);
    });

    public static bool HandlesTriggers(Type type) => trigger.GetOrAdd(type, static t =>
        Overrides(t, Behaviour.TriggerEnterHook) || Overrides(t, Behaviour.TriggerExitHook));

    /// <summary>Whether a behaviour on <paramref name="go"/>, enabled or not, has a trigger hook.</summary>
    public static bool AnyHandlesTriggers(GameObject go)
    {
        foreach (var c in go.Components)
            if (c.hasTriggerHook) return true;
        return false;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(Collider) });
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    public static bool AnyHandlesCollision(GameObject go)
    {
        foreach (var c in go.Components)
            if (c.hasCollisionHook && ((Behaviour)c).IsActiveAndEnabled) return true;
        return false;
    }
}
