using Ragbrawl.Platform;

namespace Ragbrawl.Session;

/// <summary>How an unattended run goes: who plays, how many matches, how long each may last, which level first.</summary>
public sealed record SessionSettings
{
    /// <summary>The human fighter is played by <see cref="Autopilot"/> through the touch panel.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Matches to play; the run ends after the last one.</summary>
    public int Matches { get; init; } = 1;

    /// <summary>Game seconds after which a match ends as "timeout"; null for no limit.</summary>
    public float? MaxSeconds { get; init; }

    /// <summary>The level to show first (the stored "Level"); null keeps what the store holds.</summary>
    public int? Level { get; init; }

    public int Seed { get; init; }

    /// <summary>
    /// The player's own game in the window: a match's end leaves its panel to the player (no reload), and the runner
    /// only writes down each match (for its replay), with no summary of the run at the end.
    /// </summary>
    public bool PlayersGame { get; init; }

    /// <summary>Records each match into a replay file, when the run has a data directory to keep them in.</summary>
    public Replays.ReplayRecorder? Recorder { get; init; }

    /// <summary>The party the scene builder plays, when it may be one; its rounds are the run's matches.</summary>
    public PartyGame? Party { get; init; }

    /// <summary>
    /// Writes the first level into the store before the scene loads. The first-run marker goes in too, else the
    /// first start-up would take the run for a fresh install and reset the level to 0.
    /// </summary>
    public void PrepareStore(KeyValueStore store)
    {
        if (Level is not int level) return;
        if (store.GetInt("once") == 0) store.SetInt("once", 2);
        store.SetInt("Level", level);
    }
}
