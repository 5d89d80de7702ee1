namespace Ragbrawl.Platform;

/// <summary>
/// A handle on a timed sequence; <see cref="Stop"/> ends it before its next step. A value: starting a sequence makes
/// no garbage of its own (the routine, a C# iterator, is the caller's).
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceRun? run;
    private readonly int generation;

    internal Sequence(SequenceRun run)
    {
        this.run = run;
        generation = run.Generation;
    }

    private bool Current => run != null && run.Generation == generation;

    /// <summary>The behaviour running it, while it runs; null once it has ended.</summary>
    public Behaviour? Owner => Current && !run!.IsDone ? run.Owner : null;

    public bool IsDone => !Current || run!.IsDone;

    public void Stop()
    {
        if (Current) run!.Stop();
    }
}
