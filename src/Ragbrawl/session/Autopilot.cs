using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Session;

/// <summary>
/// Plays the game the way a finger would. Solo, through the pointer alone: it taps to play, steers the human fighter on
/// the steering panel with a <see cref="FighterPilot"/>, and taps Next or Retry at the end. In a party it plays every
/// player: as the party's <see cref="ISteerSource"/> it gives each player's panel its pilot's steering, and it taps the
/// round panel's button. Every choice comes from the scene, never from the clock on the wall, so a seed replays the
/// same game.
/// </summary>
public sealed class Autopilot : ISteerSource
{
    /// <summary>Where the finger goes down on the steering panel, clear of the HUD's labels.</summary>
    public static readonly Vector2 PressPoint = FighterPilot.PressPoint;

    /// <summary>Seconds a player looks at the title before tapping to play.</summary>
    public const float TitleSeconds = 2f;

    /// <summary>Seconds a player looks at the end panel before tapping Next or Retry.</summary>
    public const float ReadingSeconds = 0.5f;

    /// <summary>
    /// Seconds the player watches the brawl once it is live before joining in. The human fighter's attacks kill
    /// outright, so a player who goes straight in ends a match in a few seconds, before the AI fighters have met;
    /// watching first lets their own fight (weapons, limbs, falls) play out in the run. Party players, who can be
    /// hurt, go in at once.
    /// </summary>
    public const float WatchSeconds = 45f;

    private readonly Engine engine;
    private readonly FighterPilot solo = new();
    private readonly FighterPilot[] party = new FighterPilot[PartyGame.MaxPlayers];
    private Scene? scene;
    private double sceneSeen;
    private double panelSeen = -1;
    private double liveSeen = -1;
    private bool held;
    private bool releaseNext;

    public Autopilot(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < party.Length; i++) party[i] = new FighterPilot();
    }

    /// <summary>Tap Next or Retry when the match ends (the runner clears it for the last match).</summary>
    public bool ContinueAfterMatch { get; set; } = true;

    /// <summary>Where the solo fighter is heading now, or null.</summary>
    public Vector3? Goal => solo.Goal;

    /// <summary>Release attacks started so far, by every fighter it plays.</summary>
    public int ReleaseAttacks
    {
        get
        {
            int n = solo.ReleaseAttacks;
            foreach (var p in party) n += p.ReleaseAttacks;
            return n;
        }
    }

    /// <summary>Sets this frame's pointer; call before <see cref="Engine.Frame"/>.</summary>
    public void BeforeFrame()
    {
        var input = engine.Input;
        double now = engine.Time.GameSeconds;
        if (engine.Scene != scene)
        {
            scene = engine.Scene;
            sceneSeen = now;
            panelSeen = -1;
            liveSeen = -1;
            held = releaseNext = false;
            solo.Reset();
            foreach (var p in party) p.Reset();
            input.ReleasePointer();
            return;
        }
        if (releaseNext)
        {
            // Second half of a tap: released over what it went down on, which is what makes a button click.
            input.ReleasePointer();
            releaseNext = false;
            held = false;
            return;
        }
        var gm = Gamemanager.ea;
        if (gm == null || gm.IsDestroyed || gm.Scene != scene || !gm.HasStarted) return;

        if (EndPanel(gm) is { } panel)
        {
            solo.Forget();
            if (held) Lift(input);
            if (panelSeen < 0) panelSeen = now;
            if (!ContinueAfterMatch || now - panelSeen < ReadingSeconds) return;
            var button = panel.GetComponentInChildren<Button>();
            // The panel's own button (NEXT, RETRY) comes first; the second row's (REPLAY, SAVE REPLAY) found first means
            // the main one is not up yet (NEXT waits for the coins).
            if (button != null && button.GetComponent<ButtonKeys>() is not { OwnKeys: true } && CentreOf(button.Transform) is Vector2 at) Tap(input, at);
            return;
        }
        if (gm.GameplayPanel.ActiveSelf)
        {
            if (now - sceneSeen >= TitleSeconds) Tap(input, new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f));
            return;
        }
        // Glide and countdown: the steering panel is not up yet. A party's players are steered through Fill.
        if (!gm.Touch.ActiveSelf || gm.Party != null) return;
        if (liveSeen < 0) liveSeen = now;
        if (now - liveSeen < WatchSeconds) return;
        Steer(gm, input);
    }

    /// <summary>A party's frame: each player's pilot steers that player's fighter on its panel.</summary>
    public void Fill(Span<SteerInput> players)
    {
        var gm = Gamemanager.ea;
        if (gm == null || gm.Party == null || EndPanel(gm) != null) return;
        var nav = engine.Scene.Navigation;
        double now = engine.Time.GameSeconds;
        for (int i = 0; i < players.Length && i < gm.Party.Panels.Count; i++)
        {
            var panel = gm.Party.Panels[i];
            players[i] = party[i].Next(gm, panel.Ply, panel, nav, now);
        }
    }

    private static GameObject? EndPanel(Gamemanager gm)
    {
        if (gm.WinPanel.ActiveSelf) return gm.WinPanel;
        if (gm.FailPanel.ActiveSelf) return gm.FailPanel;
        if (gm.Party is { RoundPanel.ActiveSelf: true } round) return round.RoundPanel;
        return null;
    }

    private void Steer(Gamemanager gm, InputState input)
    {
        var steer = solo.Next(gm, gm.PLAYER, gm.touch, engine.Scene.Navigation, engine.Time.GameSeconds);
        // The pointer is the solo panel's finger: going down, dragged, let go (the UI turns the release into the attack).
        if (steer.Down) input.PressPointer(steer.Press);
        else if (steer.Drag) input.MovePointer(steer.Position);
        else if (steer.Up) input.ReleasePointer();
        held = solo.Held;
    }

    private void Tap(InputState input, Vector2 at)
    {
        input.PressPointer(at);
        held = true;
        releaseNext = true;
    }

    private void Lift(InputState input)
    {
        input.ReleasePointer();
        held = false;
    }

    private Vector2? CentreOf(Transform element)
    {
        var nodes = scene!.Ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].Transform == element) return nodes[i].ScreenRect.Center;
        return null;
    }
}
