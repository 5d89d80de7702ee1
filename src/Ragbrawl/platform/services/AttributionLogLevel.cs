namespace Ragbrawl.Platform;

/// <summary>How much the attribution service writes to the game's log; <see cref="Suppress"/> needs the configuration's permission.</summary>
public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Suppress,
}
