namespace Ragbrawl.Platform;

/// <summary>
/// The four outside services a phone build talks to, as layers of our own over one <see cref="Outbox"/>. They
/// outlive scene loads, as the services do in a running application.
/// </summary>
public sealed class OutboxServices
{
    /// <param name="outbox">Where every service records what it would have sent.</param>
    /// <param name="log">The game's log, for the services' own lines.</param>
    /// <param name="attributionToken">The attribution token from the command line or environment, or null.</param>
    /// <param name="socialCanInitialize">False plays a device on which the social service cannot come up.</param>
    public OutboxServices(Outbox outbox, GameLog log, string? attributionToken = null, bool socialCanInitialize = true)
    {
        Outbox = outbox;
        Attribution = new Attribution(outbox, log, attributionToken);
        Social = new Social(outbox, log, socialCanInitialize);
        GameAnalytics = new GameAnalytics(outbox, log);
        Publisher = new PublisherAnalytics(outbox);
    }

    /// <summary>Services that record nothing: an engine made without a data directory (most tests).</summary>
    public static OutboxServices InMemory(GameLog log) => new(new Outbox(null, log), log);

    public Outbox Outbox { get; }

    public Attribution Attribution { get; }

    public Social Social { get; }

    public GameAnalytics GameAnalytics { get; }

    public PublisherAnalytics Publisher { get; }
}
