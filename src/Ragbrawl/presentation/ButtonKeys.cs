using Ragbrawl.Platform;

/// <summary>
/// Presses the button it sits on from the keyboard or the pad, with the keys that press a pause-menu item (<see cref="MenuKeys"/>), so a player on the keys never has to reach for the mouse to start a level or to go on after
/// one. It works while its button is shown and the game is not paused, and only once the button has been up for
/// <see cref="ArmSeconds"/> of real time: a strike key still mashed from the fight must not skip the end panel unseen.
/// </summary>
public sealed class ButtonKeys : Behaviour
{
    public float ArmSeconds = 0.6f;

    private Button? button;
    private double shownAt;
    private bool pausedLastFrame;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void OnEnable() => shownAt = Time.RealSeconds;

    protected override void Update()
    {
        // The key that closes the pause menu goes down in a frame that may already run unpaused: it is the menu's.
        bool paused = Time.TimeScale == 0f;
        bool skip = paused || pausedLastFrame;
        pausedLastFrame = paused;
        if (skip || button == null || Time.RealSeconds - shownAt < ArmSeconds) return;
        if (MenuKeys.AcceptWentDown(Input)) button.Click();
    }
}
