namespace Ragbrawl.Platform;

/// <summary>
/// The state of one running timed sequence, reused by the next sequence once this one has ended and left the run
/// list; each reuse is a new generation, so a <see cref="Sequence"/> handle kept from before sees its sequence done.
/// </summary>
internal sealed class SequenceRun
{
    public Behaviour Owner = null!;
    public IEnumerator<Wait> Routine = null!;
    public Wait Current;
    public double Until;
    public long BeganFrame;
    public bool IsDone;
    public int Generation;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Owner.liveSequences--;
    }
}
