using Ragbrawl.Platform;

/// <summary>
/// The settings page's two tabs: the game's own settings and keys, and the play settings (hits that hurt the solo
/// fighter, AI fighters in a party, the keyboard's two party sets). The keys and the pad move through the shown tab's
/// items only; the page opens on the game tab.
/// </summary>
public sealed class SettingsTabs : Behaviour
{
    public PauseSettingsScreen Screen = null!;
    public List<GameObject> GamePanels = new();
    public GameObject PlayPanel = null!;
    public List<PauseMenuItem> GameItems = new();
    public List<PauseMenuItem> PlayItems = new();
    public Label TabLabel = null!;

    /// <summary>The play tab is shown.</summary>
    public bool OnPlayTab => PlayPanel.ActiveSelf;

    protected override void OnEnable() => Show(play: false);

    /// <summary>The tab button: to the other tab.</summary>
    public void Switch() => Show(!OnPlayTab);

    private void Show(bool play)
    {
        Screen.CancelCapture();
        foreach (var p in GamePanels) p.SetActive(!play);
        PlayPanel.SetActive(play);
        foreach (var item in Screen.Items) item.Focus.SetActive(false);
        Screen.Items.Clear();
        Screen.Items.AddRange(play ? PlayItems : GameItems);
        TabLabel.Text = play ? "GAME" : "PLAY";
    }
}
