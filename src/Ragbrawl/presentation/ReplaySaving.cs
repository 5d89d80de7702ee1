using Ragbrawl.Platform;
using Ragbrawl.Replays;

/// <summary>
/// "Save replay" wherever the player asks for it (the pause menu's item, the end panels' button, F5 at any time): hands
/// the match on screen to the engine's <see cref="ReplaySaver"/> and shows its answer for a few seconds of real time at
/// the foot of the screen, above the menu and the panels, so a save never goes unconfirmed or fails unseen.
/// </summary>
public sealed class ReplaySaving : Behaviour
{
    public const float ShowSeconds = 3.5f;

    /// <summary>The line that says what became of the save; its parent (the plate) shows and hides with it.</summary>
    public Label Line = null!;

    private ReplaySaver saver = null!;

    /// <summary>The plate with the answer is up.</summary>
    public bool Showing => Line.Transform.Parent!.GameObject.ActiveSelf;

    protected override void Awake() => saver = Engine.Service(ReplaySaver.None);

    /// <summary>The pause menu's and the panels' button: the match on screen is saved, now if it has ended, else when it does.</summary>
    public void SaveReplay()
    {
        var gm = Gamemanager.ea;
        saver.Save(matchEnded: gm != null && !gm.IsDestroyed && gm.Scene == Scene && gm.MatchOver);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F5)) SaveReplay();
        if (saver.Answers != saver.Shown)
        {
            saver.Shown = saver.Answers;
            saver.ShowUntil = Time.RealSeconds + ShowSeconds;
        }
        // An answer still due stays up through a reload (the R key or Retry pressed with F5).
        bool show = Time.RealSeconds < saver.ShowUntil;
        var plate = Line.Transform.Parent!.GameObject;
        if (show && Line.Text != saver.Message) Line.Text = saver.Message;
        if (plate.ActiveSelf != show) plate.SetActive(show);
    }
}
