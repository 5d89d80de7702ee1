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

    private Gamemanager gm = null!;
    private bool begun;
    private bool ended;
    private double liveAt = -1;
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

    protected override void Awake() => gm = GetComponent<Gamemanager>()!;

    protected override void Start()
    {
        kills = new int[Panels.Count];
        struckBy = new int[gm.Players.Count];
        Array.Fill(struckBy, -1);
        ShowScores();
    }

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
        if (ended || !gm.Touch.ActiveSelf) return;
        double now = Time.GameSeconds;
        if (liveAt < 0) liveAt = quietSince = now;

        int standing = 0;
        Player? last = null;
        foreach (var p in gm.Players)
        {
            if (!p.Life) continue;
            standing++;
            last = p;
        }
        if (standing <= 1) EndRound(last, now);
        else if (now - quietSince >= QuietSeconds) EndRound(null, now);
    }

    /// <summary>The round begins as a tap to play would begin a match, but for the solo progress and its events.</summary>
    private void BeginRound()
    {
        begun = true;
        gm.GameplayPanel.SetActive(false);
        Engine.Outside.Publisher.PartyRoundStarted(Panels.Count, Party.RoundsPlayed + 1, Party.Level);
        gm.Glide();
    }

    private void EndRound(Player? standing, double now)
    {
        ended = true;
        gm.MatchOver = true;
        int? winner = standing is { PlayerNumber: > 0 } w ? w.PlayerNumber - 1 : null;
        var result = new RoundResult(Panels.Count)
        {
            Winner = winner,
            AiWon = standing is { IsAi: true },
            LiveSeconds = now - liveAt,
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
        ShowPanel(result);
    }

    /// <summary>The winner's victory shot, as the solo win's.</summary>
    private void Celebrate(Player winner)
    {
        winner.HitCollider1.SetActive(false);
        winner.HitCollider2.SetActive(false);
        winner.HitArea1.GameObject.SetActive(false);
        winner.HitArea2.GameObject.SetActive(false);
        Engine.Audio.Play(SoundCue.Win);
        var camera = Camera.Main(Scene);
        if (camera != null)
        {
            if (camera.GetComponent<CameraFollow>() is { } follow) follow.Enabled = false;
            if (camera.GetComponent<PartyCamera>() is { } framing) framing.Enabled = false;
            var goal = winner.WinnedCameraTarget;
            camera.Transform.TweenMove(goal.Position, 0.5f);
            camera.Transform.TweenRotate(goal.EulerAngles, 0.5f);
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
        if (Result is { TookSet: true }) Party.NextSet();
        Engine.ReloadScene();
    }
}
