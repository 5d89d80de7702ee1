namespace Ragbrawl.Platform;

/// <summary>How the attribution service is started: the app token, the back end, and its logging and background settings.</summary>
public sealed class AttributionConfig
{
    /// <param name="appToken">The app's token with the attribution service (a secret: it is only ever shown masked).</param>
    /// <param name="environment">Production or sandbox.</param>
    /// <param name="allowSuppressLogLevel">Whether <see cref="AttributionLogLevel.Suppress"/> may silence the service entirely.</param>
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken ?? "";
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }

    public AttributionEnvironment Environment { get; }

    public bool AllowSuppressLogLevel { get; }

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    /// <summary>Whether the service keeps sending while the application is in the background.</summary>
    public bool SendInBackground { get; set; }

    /// <summary>The level in force: without the permission, suppressing falls back to errors only.</summary>
    public AttributionLogLevel EffectiveLogLevel =>
        LogLevel == AttributionLogLevel.Suppress && !AllowSuppressLogLevel ? AttributionLogLevel.Error : LogLevel;

    // A configuration printed by mistake must not give the token away.
    public override string ToString() => $"{Environment}, app token {AttributionToken.Mask(AppToken)}";
}
