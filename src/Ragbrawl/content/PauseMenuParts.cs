using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>The pause menu's objects, for tests and for builders that add to it.</summary>
public sealed class PauseMenuParts
{
    public required Canvas Canvas { get; init; }
    public required PauseController Controller { get; init; }
    public required PauseSettingsScreen Settings { get; init; }
    public required Button Resume { get; init; }
    public required Button Retry { get; init; }
    public required Button SettingsButton { get; init; }
    public required Button SaveReplay { get; init; }
    /// <summary>Saves the match's replay for the pause menu, the panels and F5, and shows the answer.</summary>
    public required ReplaySaving Saving { get; init; }
    public required Button Quit { get; init; }
}
