namespace Ragbrawl.Desktop.CommandLine;

/// <summary>Either the options or the one line that says what was wrong.</summary>
public sealed record ParseResult(GameOptions? Options, string? Error)
{
    public bool Ok => Error == null;
}
