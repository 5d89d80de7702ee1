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

    /// <summary>The attribution service's app token, overriding the environment and the scene data; a secret, never logged.</summary>
    public string? AttributionToken { get; init; }

    /// <summary>Debug lines go to standard error and the log too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Run this many frames, then quit; null: until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame drawn to this PNG file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>No window: frames of 1/60 s paced to the clock.</summary>
    public bool Headless { get; init; }
}
