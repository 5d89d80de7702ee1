using System.Buffers;

namespace Ragbrawl.Platform;

/// <summary>
/// An ordered list of behaviours that may be changed while it is walked: removal leaves a hole,
/// additions go to the end, and holes are squeezed out when no walk is under way. Each behaviour
/// keeps its own slot number in a field, so removal costs nothing. The array comes from the shared pool and goes back
/// to it when the list is cleared (the scene unloads): each scene's lists grow to a few thousand behaviours, and the
/// next scene takes the grown arrays instead of growing its own again.
/// </summary>
internal sealed class BehaviourList
{
    private readonly Action<Behaviour, int> setSlot;
    private Behaviour?[] items = ArrayPool<Behaviour?>.Shared.Rent(64);
    private int count;
    private int holes;
    private int walking;

    /// <param name="setSlot">Stores a behaviour's new slot after squeezing (the slot field is the caller's).</param>
    public BehaviourList(Action<Behaviour, int> setSlot) => this.setSlot = setSlot;

    public int Count => count - holes;

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0) return;
        // Removals outside a walk leave holes; with no walk to squeeze them (no physics steps at time scale 0) they would pile up.
        if (count == items.Length && walking == 0 && holes > 0) Squeeze();
        if (count == items.Length) Grow();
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

    public void EndWalk()
    {
        if (--walking > 0 || holes == 0) return;
        Squeeze();
    }

    private void Squeeze()
    {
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

    private void Grow()
    {
        var larger = ArrayPool<Behaviour?>.Shared.Rent(Math.Max(64, items.Length * 2));
        Array.Copy(items, larger, count);
        Release();
        items = larger;
    }

    private void Release()
    {
        Array.Clear(items, 0, count);
        if (items.Length > 0) ArrayPool<Behaviour?>.Shared.Return(items);
        items = [];
    }

    /// <summary>Empties the list and gives its array back to the pool; the list can be used again.</summary>
    public void Clear()
    {
        Release();
        count = 0;
        holes = 0;
    }
}
