namespace Ragbrawl.Platform;

/// <summary>
/// One object per type, found by an array read: each type gets its slot number once per process. The engine keeps
/// the game's services in one, a scene its event channels in another.
/// </summary>
internal sealed class TypeSlots
{
    private static int count;
    private object?[] slots = [];

    public T? Get<T>() where T : class
    {
        int slot = Slot<T>.Index;
        return slot < slots.Length ? (T?)slots[slot] : null;
    }

    /// <summary>Keeps <paramref name="value"/> as the one of type <typeparamref name="T"/>, and returns it.</summary>
    public T Put<T>(T value) where T : class
    {
        int slot = Slot<T>.Index;
        if (slot >= slots.Length) Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        slots[slot] = value;
        return value;
    }

    private static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref count) - 1;
    }
}
