using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Keeps the HUD that belongs to the fight off the other screens. The health bars go once the win or fail panel is up:
/// the bars follow their fighters only while the match is under way, and after it the camera moves on to the closing
/// shot, where a bar would hang where its fighter was. The ammunition count is hidden while an end panel or the pause
/// menu is up and comes back with the fight; it sits in <see cref="AmmoSlot"/>, so the weapons still show and hide the
/// count itself as they always did.
/// </summary>
public sealed class HudInPlayOnly : Behaviour
{
    public GameObject Bars = null!;
    public GameObject AmmoSlot = null!;
    public GameObject WinPanel = null!;
    public GameObject FailPanel = null!;

    protected override void Update()
    {
        bool over = WinPanel.ActiveSelf || FailPanel.ActiveSelf;
        if (Bars.ActiveSelf && over) Bars.SetActive(false);
        // Game time stands still only for the pause.
        bool fight = !over && Time.TimeScale != 0f;
        if (AmmoSlot.ActiveSelf != fight) AmmoSlot.SetActive(fight);
    }
}
