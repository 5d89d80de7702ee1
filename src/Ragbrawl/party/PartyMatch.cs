using System.Globalization;
using Ragbrawl.Platform;

/// <summary>
/// One party round, on the match manager's object in place of the solo game's end-of-match poll: it starts the round
/// once every player has a device, watches who stands, ends the round when one fighter or none is left (or after
/// <see cref="QuietSeconds"/> without a hit, a lost limb or a kill: a draw), puts up the round panel and, on its
/// button, moves to the next round or the next set. It counts each player's kills from the scene's events: a kill
/// by a player's weapon, and a fall of a fighter a player struck last (knocked off the arena).
/// </summary>
public sealed class PartyMatch : Behaviour
{
    /// <summary>A round in which nobody is hurt, loses a limb or dies for this long is a draw.</summary>
    public const float QuietSeconds = 60f;

    public PartyGame Party = null!;

    /// <summary>Each player's steering panel, by player.</summary>
    public List<Touch> Panels = new();

    public GameObject RoundPanel = null!;
    public Label RoundTitle = null!;
    public Label RoundNote = null!;
    public Label NextLabel = null!;

    /// <summary>The scoreboard, one label a player, shown through the round and on its panel.</summary>
    public List<Label> Scores = new();

    /// <summary>The pause that a pad pulled out mid-round opens, and the line on its menu that names the player.</summary>
    public PauseController? Pause;
    public Label PadNotice = null!;

    private Gamemanager gm = null!;
    private PartyDevices devices = null!;
    // The player whose pad the notice names, or -1.
    private int padLost = -1;
    private bool begun;
    private bool ended;
    private bool nextPressed;
    private bool live;
    private double quietSince;
    private bool listening;
    private int[] kills = [];

    // Who struck each fighter last, by roster index, for the falls: -1 none.
    private int[] struckBy = [];

    /// <summary>How the round ended, once it has.</summary>
    public RoundResult? Result { get; private set; }

    /// <summary>Fighters player <paramref name="index"/> has killed so far this round.</summary>
    public int KillsOf(int index) => kills.Length > index ? kills[index] : 0;

    /// <summary>The player fighters, by player: the first entries of the roster.</summary>
    public Player PlayerFighter(int index) => Panels[index].Ply;

    protected override void Awake()
    {
        gm = GetComponent<Gamemanager>()!;
        devices = new PartyDevices(Party, Engine);
        kills = new int[Panels.Count];
        struckBy = new int[gm.Players.Count];
        Array.Fill(struckBy, -1);
    }

    protected override void Start() => ShowScores();

    protected override void OnEnable()
    {
        if (listening) return;
        Scene.Events<GameEvent>().Listen(OnEvent);
        listening = true;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!listening) return;
        Scene.Events<GameEvent>().Unlisten(OnEvent);
        listening = false;
    }

    private void OnEvent(in GameEvent e)
    {
        if (ended || e.Kind is not (GameEventKind.Hit or GameEventKind.LimbsLost or GameEventKind.Kill)) return;
        // Anything that hurts someone keeps the round from going quiet.
        quietSince = Time.GameSeconds;
        int victim = e.Other != null ? gm.Players.IndexOf(e.Other) : -1;
        if (e.Kind == GameEventKind.Hit && victim >= 0 && e.Fighter != null) struckBy[victim] = gm.Players.IndexOf(e.Fighter);
        if (e.Kind != GameEventKind.Kill || victim < 0) return;
        var killer = e.Fighter ?? (struckBy[victim] >= 0 ? gm.Players[struckBy[victim]] : null);
        if (killer is { PlayerNumber: > 0 } && killer != e.Other) kills[killer.PlayerNumber - 1]++;
    }

    protected override void Update()
    {
        if (!begun)
        {
            if (Party.AllJoined) BeginRound();
            return;
        }
        if (ended) return;
        WatchPads();
        if (!gm.Touch.ActiveSelf) return;
        double now = Time.GameSeconds;
        if (!live)
        {
            // The quiet clock starts with the fight, not with the countdown.
            live = true;
            quietSince = now;
        }

        int standing = 0;
        Player? last = null;
        foreach (var p in gm.Players)
        {
            if (!p.Life) continue;
            standing++;
            last = p;
        }
        if (standing <= 1) EndRound(last);
        else if (now - quietSince >= QuietSeconds) EndRound(null);
    }

    /// <summary>
    /// A player's pad pulled out mid-round pauses the game and names the player; the pad plugged back in, or a button
    /// on a device nobody plays, gives the player its steering back (the menu's Resume plays on).
    /// </summary>
    private void WatchPads()
    {
        if (Pause == null || Party.Source != null) return;
        PauseFromPads(Pause);
        if (devices.LostPad() is int lost)
        {
            if (!Pause.IsPaused) Pause.PauseGame();
            if (padLost != lost)
            {
                padLost = lost;
                Log.Info($"Player {lost + 1} lost the {Party.Devices[lost].Name}: paused.");
                PadNotice.Text = $"PLAYER {lost + 1} LOST THEIR PAD\nplug it back in, or press a button on another device to play on with it";
            }
            PadNotice.GameObject.SetActive(true);
            if (devices.Joining() is { Kind: not DeviceKind.Mouse } other) Party.Devices[lost] = other;
            return;
        }
        if (padLost >= 0)
        {
            padLost = -1;
            PadNotice.Text = "EVERY PLAYER HAS A DEVICE AGAIN\nresume to play on";
        }
        if (!Pause.IsPaused) PadNotice.GameObject.SetActive(false);
    }

    /// <summary>
    /// Every player's pad pauses and resumes with the pause button, as the first pad does through the pause menu's own
    /// keys (which read that one only, so it is left to them).
    /// </summary>
    private void PauseFromPads(PauseController pause)
    {
        var button = Engine.Settings.Bindings.GetButton(GameAction.Pause) ?? GamepadButton.Start;
        for (int i = 0; i < Panels.Count; i++)
        {
            if (Party.Devices[i] is not { Kind: DeviceKind.Pad, Pad: > 0 } d || !Input.Pads[d.Pad].GetButtonDown(button)) continue;
            if (!pause.IsPaused) pause.PauseGame();
            else if (!pause.InSettings) pause.Resume();
            return;
        }
    }

    /// <summary>The round begins as a tap to play begins a match, without the solo game's level event and attempt count.</summary>
    private void BeginRound()
    {
        begun = true;
        gm.GameplayPanel.SetActive(false);
        Engine.Outside.Publisher.PartyRoundStarted(Panels.Count, Party.RoundsPlayed + 1, Party.Level);
        gm.Glide();
    }

    private void EndRound(Player? standing)
    {
        ended = true;
        gm.MatchOver = true;
        int? winner = standing is { PlayerNumber: > 0 } w ? w.PlayerNumber - 1 : null;
        var result = new RoundResult(Panels.Count)
        {
            Winner = winner,
            AiWon = standing is { IsAi: true },
        };
        for (int i = 0; i < Panels.Count; i++)
        {
            var p = PlayerFighter(i);
            result.Outcomes[i] = new PlayerOutcome { Kills = kills[i], Outcome = !p.Life ? "out" : winner == i ? "win" : "standing" };
            var panel = Panels[i];
            if (!panel.IsDestroyed && panel.GameObject.ActiveInHierarchy) panel.Lift();
        }
        Result = result;
        // The round panel's keys and the victory pose have the fighters now; held keys must not walk them on.
        if (gm.Touch.GetComponent<PartyControls>() is { } controls) controls.Enabled = false;
        Party.EndRound(result);
        Log.Info($"Party round {Party.RoundsPlayed} ended: {result.WinnerName}.");
        Engine.Outside.Publisher.PartyRoundEnded(Panels.Count, Party.RoundsPlayed, result.WinnerName);
        if (standing != null && winner != null) Celebrate(standing);
        Engine.Service(KnockoutReplay.Make).RoundEnded();
        ShowPanel(result);
    }

    /// <summary>The winner's victory shot, as the solo win's.</summary>
    private void Celebrate(Player winner)
    {
        winner.HitCollider1.SetActive(false);
        winner.HitCollider2.SetActive(false);
        winner.HitArea1.GameObject.SetActive(false);
        winner.HitArea2.GameObject.SetActive(false);
        Scene.Raise(GameEvent.Of(GameEventKind.Won));
        var camera = Camera.Main(Scene);
        if (camera != null)
        {
            if (camera.GetComponent<CameraFollow>() is { } follow) follow.Enabled = false;
            var cam = camera.Transform;
            var goal = winner.WinnedCameraTarget;
            cam.TweenMove(goal.Position, 0.5f);
            cam.TweenRotate(goal.EulerAngles, 0.5f).OnComplete(() =>
            {
                if (cam.ChildCount > 0) cam.GetChild(0).GameObject.SetActive(true);
            });
        }
        winner.playerWinned();
    }

    private void ShowPanel(RoundResult result)
    {
        RoundTitle.Text = result.Winner is int w ? $"PLAYER {w + 1} WINS" : result.AiWon ? "AI WINS" : "DRAW";
        RoundTitle.Color = result.Winner is int c ? PartyLook.Colour(c) : Rgba.White;
        RoundNote.Text = result.TookSet ? $"PLAYER {result.Winner!.Value + 1} TAKES THE SET!"
            : result.AiWon ? "An AI fighter stood last: nobody scores"
            : result.Winner == null ? "Nobody scores" : $"First to {PartyGame.RoundsToWin} takes the set";
        NextLabel.Text = result.TookSet ? "NEXT SET" : "NEXT ROUND";
        ShowScores();
        RoundPanel.SetActive(true);
        gm.HealtbarParent.SetActive(false);
    }

    private void ShowScores()
    {
        for (int i = 0; i < Scores.Count; i++)
            Scores[i].Text = $"P{i + 1}  {Party.RoundWins[i].ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>The round panel's button: the next round on this level, or after a set the first round of the next.</summary>
    public void NextRound()
    {
        // A second press in the same frame must not skip a level.
        if (Result == null || nextPressed) return;
        nextPressed = true;
        if (Result.TookSet) Party.NextSet();
        Engine.ReloadScene();
    }
}
