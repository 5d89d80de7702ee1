/*
 * Hands the built HUD objects to the code that wires behaviour onto them, as when PartyScene.Build
 * clears the tap button and takes over the touch panel. Being required and init-only, no property
 * can be left out when an instance is made or pointed elsewhere later, though the objects
 * themselves can still change.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>The HUD objects the match manager and the other builders are wired to.</summary>
public sealed class HudParts
{
    public required Canvas Canvas { get; init; }
    public required GameObject GameplayPanel { get; init; }
    public required Button TapToPlay { get; init; }
    public required GameObject TimerParent { get; init; }
    public required Label Uc { get; init; }
    public required Label Iki { get; init; }
    public required Label Bir { get; init; }
    public required Label Sifir { get; init; }
    public required GameObject PlayerValueTextParent { get; init; }
    public required Label PlayerValueText { get; init; }
    public required GameObject HealthBarParent { get; init; }
    /// <summary>
    /// Order matters: a party marks entry i for the fighter at index i, so the list needs at least
    /// one bar per player.
    /// </summary>
    public required List<Transform> HealthBars { get; init; }
    public required GameObject BulletImgParent { get; init; }
    public required Label BulletValue { get; init; }
    public required GameObject WinPanel { get; init; }
    public required Button Next { get; init; }
    public required GameObject FailPanel { get; init; }
    public required Button Retry { get; init; }
    public required GameObject TouchPanel { get; init; }
    public required Touch Touch { get; init; }
    public required GameObject HeadshotText { get; init; }
    public required GameObject NiceText { get; init; }
    public required GameObject PerfectText { get; init; }
    public required GameObject GoodjobText { get; init; }
}
