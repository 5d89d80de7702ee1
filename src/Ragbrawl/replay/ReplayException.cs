namespace Ragbrawl.Replays;

/// <summary>A file that cannot be played back: not a replay, another version's, or damaged. The message says which.</summary>
public sealed class ReplayException(string message) : Exception(message);
