using Ragbrawl.Platform;

/// <summary>
/// The pause: the pause binding (Esc, P, the gamepad's Start) or the window losing focus stops game time
/// (<see cref="GameTime.TimeScale"/> 0, so physics, delayed calls, game-time waits and tweens all hold while real-time
/// waits go on) and opens the menu: Resume, Retry, Settings, Save replay, Quit, with the controls listed. While paused the steering
/// panel is lifted and takes no pointer, so nothing of the match moves until Resume.
/// </summary>
public sealed class PauseController : Behaviour
{
    public GameObject Menu = null!;
    public GameObject MainPage = null!;
    public GameObject SettingsPage = null!;
    public PauseSettingsScreen SettingsScreen = null!;
    /// <summary>Fills <see cref="SettingsPage"/> the first time the settings open; null once it has.</summary>
    public Action? BuildSettingsPage;
    /// <summary>The lines of the controls list on the main page, rewritten from the bindings each time the page shows.</summary>
    public List<Label> ControlsLines = new();

    /// <summary>Lines of the controls list: its title and six of keys.</summary>
    public const int ControlsLineCount = 7;
    public List<PauseMenuItem> MainItems = new();

    private float scaleBeforePause = 1f;
    private bool wasFocused = true;
    private int selected;
    private Touch? liftedPanel;

    public bool IsPaused { get; private set; }

    public bool InSettings => IsPaused && SettingsPage.ActiveSelf;

    /// <summary>The items the keyboard and gamepad move through on the page shown.</summary>
    public IReadOnlyList<PauseMenuItem> CurrentItems => InSettings ? SettingsScreen.Items : MainItems;

    /// <summary>The selected item on the page shown: the first one as a page opens.</summary>
    public int Selected => selected;

    protected override void Start() => wasFocused = Input.Focused;

    protected override void Update()
    {
        bool focused = Input.Focused;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (lostFocus && !IsPaused)
        {
            PauseGame();
            return;
        }

        var bindings = Engine.Settings.Bindings;
        if (IsPaused && SettingsScreen.Capturing)
        {
            SettingsScreen.PollCapture(Input);
            return;
        }
        // Esc always pauses unless the player gave it to another action, so clearing the pause keys cannot lock the menu away.
        bool escape = Input.GetKeyDown(Key.Escape) && bindings.ActionOf(Key.Escape) is null or GameAction.Pause;
        if (bindings.WentDown(Input, GameAction.Pause) || escape)
        {
            if (!IsPaused) PauseGame();
            else if (InSettings) CloseSettings();
            else Resume();
            return;
        }
        if (IsPaused) Navigate(bindings);
    }

    protected override void OnDestroy()
    {
        // A reload while paused (the R key, Retry) must not leave the next scene frozen: the clock outlives scenes.
        if (IsPaused) Time.TimeScale = scaleBeforePause;
    }

    /// <summary>Stops game time and opens the menu on its main page.</summary>
    public void PauseGame()
    {
        if (IsPaused) return;
        IsPaused = true;
        scaleBeforePause = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        LiftSteering();
        ShowControls();
        Menu.SetActive(true);
        ShowPage(settings: false);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        SettingsScreen.CancelCapture();
        Menu.SetActive(false);
        IsPaused = false;
        Time.TimeScale = scaleBeforePause;
        if (liftedPanel != null && !liftedPanel.IsDestroyed) liftedPanel.Enabled = true;
        liftedPanel = null;
    }

    /// <summary>The fail panel's Retry: the restart event and a reload, with game time running again first.</summary>
    public void Retry()
    {
        Resume();
        var manager = Gamemanager.ea;
        if (manager != null && !manager.IsDestroyed && manager.Scene == Scene) manager.ResetScene();
        else Engine.ReloadScene();
    }

    public void OpenSettings()
    {
        if (!IsPaused) return;
        if (BuildSettingsPage is { } build)
        {
            BuildSettingsPage = null;
            build();
        }
        ShowPage(settings: true);
        SettingsScreen.Refresh();
    }

    public void CloseSettings()
    {
        SettingsScreen.CancelCapture();
        if (!IsPaused) return;
        ShowControls();
        ShowPage(settings: false);
    }

    public void Quit() => Engine.RequestQuit();

    /// <summary>The controls as the pause menu lists them, following the current bindings.</summary>
    public static string ControlsList(KeyBindings b)
    {
        return "CONTROLS\n" +
               "Mouse or finger: drag to move, release to strike\n" +
               $"Move: {BoundKeys.Movement(b)}   (pad: left stick)\n" +
               $"Strike: {b.DescribeKeys(GameAction.Attack)}   (pad: {KeyBindings.ButtonName(b.GetButton(GameAction.Attack))})\n" +
               $"Pause: {b.DescribeKeys(GameAction.Pause)}   (pad: {KeyBindings.ButtonName(b.GetButton(GameAction.Pause))})\n" +
               "F5 save this match's replay for good\n" +
               "F11 full screen   F3 frame times   F1 shapes";
    }

    /// <summary>A party's controls: each device as its player steers with it.</summary>
    public static string PartyControlsList(GameSettings s)
    {
        var b = s.Bindings;
        return "PARTY CONTROLS\n" +
               $"Left keys: {s.PartyKeys.Describe(PartyKeySets.Left)}\n" +
               $"Right keys: {s.PartyKeys.Describe(PartyKeySets.Right)}\n" +
               $"Pads: left stick, strike {KeyBindings.ButtonName(b.GetButton(GameAction.Attack))}, pause {KeyBindings.ButtonName(b.GetButton(GameAction.Pause))}\n" +
               "Mouse: drag to move, release to strike\n" +
               $"Pause: {b.DescribeKeys(GameAction.Pause)}   F11 full screen";
    }

    private void ShowControls()
    {
        bool party = Gamemanager.ea is { IsDestroyed: false, Party: not null } gm && gm.Scene == Scene;
        var lines = (party ? PartyControlsList(Engine.Settings) : ControlsList(Engine.Settings.Bindings)).Split('\n');
        for (int i = 0; i < ControlsLines.Count; i++) ControlsLines[i].Text = i < lines.Length ? lines[i] : "";
    }

    private void LiftSteering()
    {
        // The finger is let go without the release attack, and the panel ignores the pointer until Resume: a press
        // that began before the pause must not strike when it is released over the menu.
        var panel = Touch.eaTouch;
        if (panel == null || panel.IsDestroyed || panel.Scene != Scene) return;
        panel.Lift();
        if (panel.Enabled)
        {
            panel.Enabled = false;
            liftedPanel = panel;
        }
    }

    private void ShowPage(bool settings)
    {
        MainPage.SetActive(!settings);
        SettingsPage.SetActive(settings);
        // The first item is lit from the start, so the keys and the pad show at once where they are.
        selected = 0;
        ShowFocus();
    }

    private void Navigate(KeyBindings bindings)
    {
        var items = CurrentItems;
        if (items.Count == 0) return;
        var pad = Input.Gamepad;
        int step = 0;
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Tab) || bindings.WentDown(Input, GameAction.MoveBack)) step = 1;
        if (Input.GetKeyDown(Key.Up) || bindings.WentDown(Input, GameAction.MoveForward)) step = -1;
        if (step != 0)
        {
            selected = (selected + step + items.Count) % items.Count;
            ShowFocus();
            return;
        }
        bool activate = MenuKeys.AcceptWentDown(Input);
        if (activate && selected >= 0 && selected < items.Count)
        {
            int keep = selected;
            var page = SettingsPage.ActiveSelf;
            items[selected].Button.Click();
            // Staying on the same page (a settings value changed) keeps the selection where it was.
            if (IsPaused && SettingsPage.ActiveSelf == page)
            {
                selected = keep;
                ShowFocus();
            }
        }
        else if (pad.GetButtonDown(GamepadButton.East))
        {
            if (InSettings) CloseSettings();
            else Resume();
        }
    }

    private void ShowFocus()
    {
        foreach (var item in MainItems) item.Focus.SetActive(false);
        foreach (var item in SettingsScreen.Items) item.Focus.SetActive(false);
        var items = CurrentItems;
        if (selected >= 0 && selected < items.Count) items[selected].Focus.SetActive(true);
    }
}
