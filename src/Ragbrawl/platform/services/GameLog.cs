namespace Ragbrawl.Platform;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>The game's log. Placeholder sink list until the file log lands.</summary>
public sealed class GameLog
{
    private readonly List<Action<LogLevel, string>> sinks = new();

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void Write(LogLevel level, string message)
    {
        foreach (var s in sinks) s(level, message);
    }

    /// <summary>The error level: the game's diagnostic lines go here, on the normal path too.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Debug(string message) => Write(LogLevel.Debug, message);
}
