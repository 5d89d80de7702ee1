namespace Ragbrawl.Platform;

/// <summary>The social service's answer to an app-link request: the link that opened the application, empty when none did.</summary>
public sealed record SocialAppLinkResult(string Url);
