using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>What the scene builder made, for the builders that add to it and for tests.</summary>
public sealed class GameSceneParts
{
    public required Gamemanager Manager { get; init; }
    public required Transform Roster { get; init; }
    /// <summary>Index 0 the human fighter, 1 to 4 the AI fighters, as in the manager's <c>Players</c>.</summary>
    public required List<FighterRig> Fighters { get; init; }
    public required List<LevelsSet> Levels { get; init; }
    public required HudParts Hud { get; init; }
    public required GameObject Floor { get; init; }
    public required GameObject KillVolume { get; init; }
    public required Camera IntroCamera { get; init; }
    public required Camera GameplayCamera { get; init; }
    /// <summary>An inactive holder for the templates that shots and torn-off parts are copied from.</summary>
    public required Transform Templates { get; init; }
}
