namespace Ragbrawl.Platform;

/// <summary>
/// The timed sequences of a scene. A wait never ends in the frame it began, so one frame of the loop
/// advances each sequence by at most one step.
/// </summary>
public sealed class Sequences
{
    private const double Tolerance = 1e-5;

    private readonly GameTime time;
    private readonly List<SequenceRun> running = new();
    // Ended runs, kept for the next sequences.
    private readonly Stack<SequenceRun> spare = new();

    internal Sequences(GameTime time) => this.time = time;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in running) if (!s.IsDone) n++;
            return n;
        }
    }

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var seq = spare.Count > 0 ? spare.Pop() : new SequenceRun();
        seq.Owner = owner;
        seq.Routine = routine;
        seq.Current = default;
        seq.Until = 0;
        seq.BeganFrame = 0;
        seq.IsDone = false;
        var handle = new Sequence(seq);
        owner.liveSequences++;
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Deactivation ends a sequence, so one started on an inactive object ends before its first step.
            owner.Scene.Engine.Log.Warning($"Sequence not started: \"{owner.Name}\" is inactive ({owner.GetType().Name}).");
            seq.Stop();
            Recycle(seq);
            return handle;
        }
        // Listed before its first step, so that a first step which switches its own object off also ends it.
        running.Add(seq);
        Step(seq);
        return handle;
    }

    private void Recycle(SequenceRun seq)
    {
        seq.Generation++;
        seq.Owner = null!;
        seq.Routine = null!;
        spare.Push(seq);
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.liveSequences == 0) return;
        foreach (var s in running)
            if (s.Owner == owner) s.Stop();
    }

    internal void Advance()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.IsDone || s.BeganFrame == time.FrameIndex || !IsDue(s)) continue;
            try
            {
                Step(s);
            }
            catch (Exception e) when (s.Owner.Scene.Engine.ContinueAfterFaults)
            {
                s.Stop();
                s.Owner.Scene.Engine.ReportFault(e, s.Owner, "a sequence");
            }
        }
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var s = running[r];
            if (s.IsDone) Recycle(s);
            else running[w++] = s;
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal void Clear()
    {
        foreach (var s in running)
        {
            s.Stop();
            Recycle(s);
        }
        running.Clear();
    }

    private bool IsDue(SequenceRun s) => s.Current.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameSeconds => time.GameSeconds + Tolerance >= s.Until,
        _ => time.RealSeconds + Tolerance >= s.Until,
    };

    /// <summary>Runs the sequence to its next wait; false when it has ended.</summary>
    private bool Step(SequenceRun s)
    {
        if (!s.Routine.MoveNext())
        {
            s.Stop();
            return false;
        }
        if (s.IsDone) return false; // it stopped itself, or its object was switched off inside the step
        var w = s.Routine.Current;
        s.Current = w;
        s.BeganFrame = time.FrameIndex;
        s.Until = w.Kind switch
        {
            WaitKind.GameSeconds => time.GameSeconds + w.Seconds,
            WaitKind.RealSeconds => time.RealSeconds + w.Seconds,
            _ => 0,
        };
        return true;
    }
}
