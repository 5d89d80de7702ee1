namespace Ragbrawl.Platform;

/// <summary>
/// Our stand-in for the social-network service. It lives as long as the process, so it is initialised once and
/// later scene loads find it ready. Its answers come at once: a desktop has no app switch to wait for. Init, the
/// app-activation event and the app-link request each record an event in the outbox.
/// </summary>
public sealed class Social
{
    public const string ServiceName = "social";

    private readonly Outbox outbox;
    private readonly GameLog log;
    private readonly bool canInitialize;
    private Action<bool>? visibilityCallback;

    /// <param name="canInitialize">False plays a device on which the service cannot come up (its init completes, not initialised).</param>
    /// <param name="launchUrl">The link that opened the application; a desktop launch has none.</param>
    public Social(Outbox outbox, GameLog log, bool canInitialize = true, string launchUrl = "")
    {
        this.outbox = outbox;
        this.log = log;
        this.canInitialize = canInitialize;
        LaunchUrl = launchUrl ?? "";
    }

    public bool IsInitialized { get; private set; }

    public string LaunchUrl { get; }

    /// <summary>
    /// Brings the service up and then runs <paramref name="onInitComplete"/>, which should check
    /// <see cref="IsInitialized"/>. <paramref name="onVisibilityChange"/> would hear the service's own UI covering the
    /// game (true: the game is shown); a desktop never shows that UI, so it is kept but never called.
    /// </summary>
    public void Init(Action? onInitComplete, Action<bool>? onVisibilityChange)
    {
        visibilityCallback = onVisibilityChange;
        if (!IsInitialized)
        {
            outbox.Send(new OutboxEvent(ServiceName, "init"));
            IsInitialized = canInitialize;
        }
        onInitComplete?.Invoke();
    }

    /// <summary>Sends the app-activation event (a session begins).</summary>
    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            log.Warning("Social: app activation before the service was initialised; nothing sent.");
            return;
        }
        outbox.Send(new OutboxEvent(ServiceName, "activate_app"));
    }

    /// <summary>Asks for the link that opened the application and answers <paramref name="callback"/> with it.</summary>
    public void RequestAppLink(Action<SocialAppLinkResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsInitialized)
        {
            log.Warning("Social: app-link request before the service was initialised; answering with no link.");
            callback(new SocialAppLinkResult(""));
            return;
        }
        outbox.Send(new OutboxEvent(ServiceName, "app_link_request"));
        callback(new SocialAppLinkResult(LaunchUrl));
    }

    /// <summary>Whether the service has a visibility listener (kept for a back end that can cover the game).</summary>
    public bool HasVisibilityListener => visibilityCallback != null;
}
