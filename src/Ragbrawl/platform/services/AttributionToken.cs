namespace Ragbrawl.Platform;

/// <summary>
/// The attribution app token as a setting: <c>--attribution-token</c>, else the environment variable
/// <see cref="EnvironmentVariable"/>, else the scene data's value. The token is a secret: log lines and the
/// outbox show it only through <see cref="Mask"/>.
/// </summary>
public static class AttributionToken
{
    public const string EnvironmentVariable = "RAGBRAWL_ATTRIBUTION_TOKEN";

    /// <summary>The token given outside the scene data, or null to use the scene's own.</summary>
    public static string? Resolve(string? commandLineValue) => Resolve(commandLineValue, Environment.GetEnvironmentVariable);

    /// <summary>The resolution itself, with the environment passed in for tests.</summary>
    public static string? Resolve(string? commandLineValue, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue)) return commandLineValue.Trim();
        var fromEnvironment = environment(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(fromEnvironment) ? null : fromEnvironment.Trim();
    }

    /// <summary>
    /// The token as it may be shown: its last 4 characters behind asterisks. A token shorter than 8 characters shows
    /// none of them, since 4 would be most of it.
    /// </summary>
    public static string Mask(string? token)
    {
        if (string.IsNullOrEmpty(token)) return "(none)";
        return token.Length >= 8 ? "****" + token[^4..] : "****";
    }
}
