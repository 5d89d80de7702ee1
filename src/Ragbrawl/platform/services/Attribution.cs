namespace Ragbrawl.Platform;

/// <summary>
/// Our stand-in for the attribution-tracking service. Starting it records one "start" event in the outbox with the
/// token masked; the service then runs for the rest of the process, so later starts (every scene load starts it
/// again) are noted in the debug log and send nothing, as the service itself would. A token given on the command
/// line or in the environment (<see cref="AttributionToken"/>) takes the place of the configuration's.
/// </summary>
public sealed class Attribution
{
    public const string ServiceName = "attribution";

    private readonly Outbox outbox;
    private readonly GameLog log;
    private readonly string? tokenSetting;

    /// <param name="tokenSetting">The token from the command line or environment; null to use each configuration's own.</param>
    public Attribution(Outbox outbox, GameLog log, string? tokenSetting = null)
    {
        this.outbox = outbox;
        this.log = log;
        this.tokenSetting = string.IsNullOrWhiteSpace(tokenSetting) ? null : tokenSetting;
    }

    /// <summary>True once a start with a usable token went through.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>How many times the game asked to start the service.</summary>
    public int StartRequests { get; private set; }

    /// <summary>The agent on the current scene's object, or null.</summary>
    public AttributionAgent? Agent { get; private set; }

    /// <summary>The configuration of the start that went through, or null.</summary>
    public AttributionConfig? Config { get; private set; }

    /// <summary>Starts the service with <paramref name="config"/>; only the first start with a token does anything.</summary>
    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        StartRequests++;
        var level = config.EffectiveLogLevel;
        if (IsStarted)
        {
            if (level <= AttributionLogLevel.Debug) log.Debug("Attribution: already running; the new start is ignored.");
            return;
        }
        string token = tokenSetting ?? config.AppToken;
        if (string.IsNullOrWhiteSpace(token))
        {
            if (level <= AttributionLogLevel.Error) log.Error("Attribution: not started, the app token is empty (set --attribution-token or " + AttributionToken.EnvironmentVariable + ").");
            return;
        }
        if (Agent == null && level <= AttributionLogLevel.Warn)
            log.Warning("Attribution: started without an agent in the scene.");
        IsStarted = true;
        Config = config;
        string masked = AttributionToken.Mask(token);
        string environment = config.Environment == AttributionEnvironment.Production ? "production" : "sandbox";
        outbox.Send(new OutboxEvent(ServiceName, "start")
        {
            Details = new Dictionary<string, string>
            {
                ["token"] = masked,
                ["environment"] = environment,
                ["sendInBackground"] = config.SendInBackground ? "true" : "false",
            },
        });
        if (level <= AttributionLogLevel.Info) log.Info($"Attribution: started in {environment} with app token {masked}.");
    }

    internal void Attach(AttributionAgent agent) => Agent = agent;

    internal void Detach(AttributionAgent agent)
    {
        if (Agent == agent) Agent = null;
    }
}
