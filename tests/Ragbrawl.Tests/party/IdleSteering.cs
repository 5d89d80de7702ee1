namespace Ragbrawl.Tests.Party;

/// <summary>A source that steers nobody: every player has "joined", so the round starts, and nobody moves.</summary>
public sealed class IdleSteering : ISteerSource
{
    public void Fill(Span<SteerInput> players) { }
}
