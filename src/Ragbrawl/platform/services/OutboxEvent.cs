namespace Ragbrawl.Platform;

/// <summary>
/// One event that an outside service would have sent: who sends it, what it is, and for level events the
/// level text and attempt count. <see cref="Details"/> carries anything else the service adds (never secrets).
/// </summary>
public sealed record OutboxEvent(string Service, string Event)
{
    /// <summary>When it was sent (UTC); stamped by the outbox.</summary>
    public DateTimeOffset Time { get; init; }

    public string? Level { get; init; }

    public int? Attempt { get; init; }

    public IReadOnlyDictionary<string, string>? Details { get; init; }
}
