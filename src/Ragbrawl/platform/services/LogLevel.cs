namespace Ragbrawl.Platform;

/// <summary>How much a <see cref="GameLog"/> line matters, least first.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
