using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Takes the health bars away once the win or fail panel is up. The bars follow their fighters only while the match
/// is under way; after it the camera moves on to the closing shot and a bar would hang where its fighter was.
/// </summary>
public sealed class HudBarsAtEnd : Behaviour
{
    public GameObject Bars = null!;
    public GameObject WinPanel = null!;
    public GameObject FailPanel = null!;

    protected override void Update()
    {
        if (Bars.ActiveSelf && (WinPanel.ActiveSelf || FailPanel.ActiveSelf)) Bars.SetActive(false);
    }
}
