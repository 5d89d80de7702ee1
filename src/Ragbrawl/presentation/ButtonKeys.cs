using Ragbrawl.Platform;

/// <summary>
/// Arms the button it sits on a moment after it shows, and then presses it from the keyboard or the pad with the keys
/// that press a pause-menu item (<see cref="MenuKeys"/>), so a player on the keys never has to reach for the mouse to
/// start a level or to go on after one. Until it is armed the button takes neither a key nor a click, and its
/// <see cref="Hint"/> ("or press Enter") stays hidden; once armed it takes only a press that begins in a later frame.
/// A strike key or a click still mashed from the fight must not skip the panel unseen.
/// </summary>
public sealed class ButtonKeys : Behaviour
{
    /// <summary>Seconds of real time from the button showing to its arming.</summary>
    public float ArmSeconds = 1f;

    /// <summary>Says which keys press the button; shown only while they do.</summary>
    public GameObject? Hint;

    /// <summary>
    /// A key and a pad button of its own that press the button instead of the menu keys, for a panel's second buttons
    /// (Replay, Save replay), which must not answer the keys of the main one. <see cref="Key.None"/> is no key.
    /// </summary>
    public bool OwnKeys;
    public Key Key;
    public GamepadButton PadButton;

    private Button? button;
    private double shownAt;
    private bool armed;
    private bool pausedLastFrame;

    /// <summary>The button takes keys and clicks.</summary>
    public bool Armed => armed;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void OnEnable()
    {
        shownAt = Time.RealSeconds;
        Arm(false);
    }

    protected override void OnDisable() => Arm(false);

    protected override void Update()
    {
        // The key that closes the pause menu goes down in a frame that may already run unpaused: it is the menu's.
        bool paused = Time.TimeScale == 0f;
        bool skip = paused || pausedLastFrame;
        pausedLastFrame = paused;
        if (!armed)
        {
            // Armed at the end of this frame: a key that went down since the last frame began before it.
            if (Time.RealSeconds - shownAt >= ArmSeconds) Arm(true);
            return;
        }
        if (skip || button == null) return;
        bool pressed = OwnKeys
            ? (Key != Key.None && Input.GetKeyDown(Key)) || MenuKeys.AnyPadWentDown(Input, PadButton)
            : MenuKeys.AcceptWentDown(Input);
        if (pressed) button.Click();
    }

    private void Arm(bool on)
    {
        armed = on;
        // The pointer's press is tested at pointer-down, before this runs: a press that began unarmed never clicks.
        if (button != null) button.Interactable = on;
        if (Hint != null && !Hint.IsDestroyed) Hint.SetActive(on);
    }
}
