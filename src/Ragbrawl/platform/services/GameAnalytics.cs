namespace Ragbrawl.Platform;

/// <summary>
/// Our stand-in for the game-analytics service. The game initialises it at every scene load; like the service
/// itself, only the first initialisation of a process does anything (one "initialize" event in the outbox).
/// </summary>
public sealed class GameAnalytics
{
    public const string ServiceName = "gameanalytics";

    private readonly Outbox outbox;
    private readonly GameLog log;

    public GameAnalytics(Outbox outbox, GameLog log)
    {
        this.outbox = outbox;
        this.log = log;
    }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            log.Debug("GameAnalytics: already initialised.");
            return;
        }
        IsInitialized = true;
        outbox.Send(new OutboxEvent(ServiceName, "initialize"));
    }
}
