namespace Ragbrawl.Desktop.CommandLine;

/// <summary>
/// The parsed command line. To add a flag: a property here and one line in <see cref="GameFlags.All"/>.
/// </summary>
public sealed record GameOptions
{
    public bool Help { get; init; }

    /// <summary>Folder for saved progress and the log; null: the platform's usual place.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of every random draw; null: one is taken from the clock and logged.</summary>
    public int? Seed { get; init; }

    /// <summary>Debug lines go to standard error and the log too.</summary>
    public bool Verbose { get; init; }
}
