using System.Collections.Concurrent;
using System.Reflection;

namespace Ragbrawl.Platform;

/// <summary>Which behaviour types handle collision begins, so that a contact nobody listens to allocates nothing.</summary>
internal static class ContactHandlers
{
    private static readonly ConcurrentDictionary<Type, bool> collision = new();

    public static bool HandlesCollision(Type type) => collision.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod(nameof(Behaviour.OnCollisionEnter), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(Collision) });
        return m != null && m.DeclaringType != typeof(Behaviour);
    });

    public static bool AnyHandlesCollision(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.running && HandlesCollision(b.GetType())) return true;
        return false;
    }
}
