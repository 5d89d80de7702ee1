namespace Ragbrawl.Platform;

/// <summary>
/// Operations scheduled by name on game time (<see cref="Behaviour.Invoke"/>). Kept in a min-heap on
/// (due time, order of scheduling); a pass runs only calls that were pending when it began, so a call
/// scheduled with no delay from inside another runs in the next frame, never in a cascade.
/// </summary>
public sealed class DelayedCalls
{
    private const double Tolerance = 1e-5;

    private readonly GameTime time;
    private Entry[] heap = new Entry[64];
    private int count;
    private long nextOrder;

    internal DelayedCalls(GameTime time) => this.time = time;

    /// <summary>Calls waiting, those of destroyed objects not counted.</summary>
    public int Pending
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++)
                if (IsLive(heap[i].Owner)) n++;
            return n;
        }
    }

    internal void Schedule(Behaviour owner, Action<Behaviour> action, string name, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        if (count == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        heap[count] = new Entry(time.GameSeconds + seconds, nextOrder++, owner, action, name);
        SiftUp(count++);
        owner.pendingCalls++;
    }

    internal int CountFor(Behaviour owner, string? name)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (heap[i].Owner == owner && (name == null || heap[i].Name == name)) n++;
        return n;
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        if (owner.pendingCalls == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var e = heap[r];
            if (e.Owner == owner && (name == null || e.Name == name))
            {
                owner.pendingCalls--;
                continue;
            }
            heap[w++] = e;
        }
        Array.Clear(heap, w, count - w);
        count = w;
        for (int i = count / 2 - 1; i >= 0; i--) SiftDown(i);
    }

    internal void RunDue()
    {
        long limit = nextOrder;
        double now = time.GameSeconds + Tolerance;
        while (count > 0 && heap[0].Due <= now)
        {
            if (heap[0].Order >= limit)
            {
                // Scheduled during this pass: it waits for the next frame, and so does everything behind it
                // that is due at the same instant (those come later in scheduling order).
                if (!RunRemainingOlder(limit, now)) break;
                continue;
            }
            Run(Pop());
        }
    }

    private void Run(in Entry e)
    {
        e.Owner.pendingCalls--;
        if (!IsLive(e.Owner)) return;
        try { e.Action(e.Owner); }
        catch (Exception ex) when (e.Owner.Scene.Engine.ContinueAfterFaults) { e.Owner.Scene.Engine.ReportFault(ex, e.Owner, $"delayed call \"{e.Name}\""); }
    }

    // A fresh zero-delay call can sit on top while older calls that are also due lie below it.
    private bool RunRemainingOlder(long limit, double now)
    {
        for (int i = 0; i < count; i++)
        {
            var e = heap[i];
            if (e.Order < limit && e.Due <= now)
            {
                RemoveAt(i);
                Run(e);
                return true;
            }
        }
        return false;
    }

    internal void Clear()
    {
        for (int i = 0; i < count; i++) heap[i].Owner.pendingCalls = 0;
        Array.Clear(heap, 0, count);
        count = 0;
    }

    private static bool IsLive(Behaviour owner) => !owner.IsDestroyed && !owner.GameObject.IsDestroyed;

    private Entry Pop()
    {
        var top = heap[0];
        RemoveAt(0);
        return top;
    }

    private void RemoveAt(int i)
    {
        count--;
        if (i != count)
        {
            heap[i] = heap[count];
            heap[count] = default;
            SiftDown(i);
            SiftUp(i);
        }
        else heap[count] = default;
    }

    private static bool Before(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (!Before(heap[i], heap[p])) break;
            (heap[i], heap[p]) = (heap[p], heap[i]);
            i = p;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < count && Before(heap[l], heap[m])) m = l;
            if (r < count && Before(heap[r], heap[m])) m = r;
            if (m == i) return;
            (heap[i], heap[m]) = (heap[m], heap[i]);
            i = m;
        }
    }

    private readonly record struct Entry(double Due, long Order, Behaviour Owner, Action<Behaviour> Action, string Name);
}
