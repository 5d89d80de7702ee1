namespace Ragbrawl.Platform;

/// <summary>
/// An ordered list of behaviours that may be changed while it is walked: removal leaves a hole,
/// additions go to the end, and holes are squeezed out when no walk is under way.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int walking;

    public int Count => count - holes;

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        holes++;
        slot = -1;
    }

    /// <summary>Length to walk up to; entries added during the walk are visited too.</summary>
    public int Length => count;

    public Behaviour? this[int i] => items[i];

    public void BeginWalk() => walking++;

    public void EndWalk(Func<Behaviour, int> slotOf, Action<Behaviour, int> setSlot)
    {
        if (--walking > 0 || holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            setSlot(b, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
