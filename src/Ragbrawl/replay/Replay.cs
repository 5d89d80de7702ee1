using Ragbrawl.Platform;

namespace Ragbrawl.Replays;

/// <summary>
/// One recorded match: everything it starts from (its seed, the store's values, the settings, the clocks, the input
/// and screen), its frames, and the report's entry for it, written when it ended.
/// </summary>
public sealed class Replay
{
    /// <summary>The game's version that recorded it; another version may play differently and is refused.</summary>
    public string GameVersion { get; init; } = ReplayFile.GameVersion;
    public int RunSeed { get; init; }
    /// <summary>The scene's number in its run, 0 for the first: with <see cref="RunSeed"/> it gives <see cref="MatchSeed"/>.</summary>
    public int SceneNumber { get; init; }
    public int MatchSeed { get; init; }
    public int Level { get; set; }
    /// <summary>The run's time limit (<c>--max-seconds</c>), which ends a match as a timeout; null for none.</summary>
    public float? MaxSeconds { get; set; }
    /// <summary>The store's values when the match's scene was built, sorted by key.</summary>
    public KeyValuePair<string, int>[] Store { get; init; } = [];
    /// <summary>The settings as the settings file holds them (camera mode, torn-off parts, hits hurt you, key bindings...).</summary>
    public byte[] Settings { get; init; } = [];
    public ClockState Clock { get; init; }
    public InputSnapshot StartInput { get; init; } = new();
    public ScreenSize StartScreen { get; init; }
    /// <summary>The party the round was played in, as it began; null for the solo game.</summary>
    public PartyStart? Party { get; init; }
    public int FrameCount { get; set; }
    public byte[] Frames { get; set; } = [];
    /// <summary>The party source's steering (<see cref="SteerTrack"/>) and the number of frames it holds; empty when the devices steered.</summary>
    public byte[] Steering { get; set; } = [];
    public int SteeringFrames { get; set; }
    /// <summary>The report's entry for the match (its JSON), as the run wrote it.</summary>
    public string Entry { get; set; } = "";
    /// <summary>When the match ended, on the wall clock (for its file's name only).</summary>
    public DateTime Recorded { get; set; }
}
