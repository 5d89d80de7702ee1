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

    /// <summary>The terminal shows every log line, not only warnings and errors; debug lines are written too.</summary>
    public bool Verbose { get; init; }

    /// <summary>No window: fixed 1/60 s frames as fast as the CPU allows.</summary>
    public bool Headless { get; init; }

    /// <summary>The human fighter is played through the touch panel by the autopilot.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Matches to play before the run ends; null: one (headless) or until the window closes.</summary>
    public int? Matches { get; init; }

    /// <summary>Game seconds after which a match ends as a timeout.</summary>
    public float? MaxSeconds { get; init; }

    /// <summary>The level (0 to 2) stored as "Level" before the scene loads.</summary>
    public int? Level { get; init; }

    /// <summary>1 plays the solo game; 2 to 4 a party of that many players; null: the title asks.</summary>
    public int? Players { get; init; }

    /// <summary>Where the run's JSON report goes.</summary>
    public string? Report { get; init; }

    /// <summary>The replay file of <c>--replay</c>, or null.</summary>
    public string? Replay { get; init; }

    /// <summary>Run this many frames, then quit; null: until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame drawn to this PNG file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The soak's fault mode: writes fail for stretches and the main loop stalls (headless).</summary>
    public bool Faults { get; init; }

    /// <summary>"auto" (the shadow map where a GPU draws), "blob" or "map".</summary>
    public string Shadows { get; init; } = "auto";
}
