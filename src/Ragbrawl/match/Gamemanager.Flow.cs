using Ostra;
using Ragbrawl.Platform;

public partial class Gamemanager
{
    /// <summary>Seconds between two looks at the standing count, and from the last look to the outcome.</summary>
    public const float PollPeriod = 0.2f;

    private int shownPlyValue = int.MinValue;

    /// <summary>The win or fail has run: from here input steers no fighter (<see cref="SteeringLock"/>).</summary>
    public bool MatchOver { get; internal set; }

    protected override void Start()
    {
        ea = this;
        if (Store.GetInt("once") == 0)
        {
            using var both = Store.Batch();
            Store.SetInt("once", 2);
            Store.SetInt("Level", 0);
        }
        for (int i = 0; i < LevelsParent.ChildCount; i++) LevelsParent.GetChild(i).GameObject.SetActive(false);
        LevelsParent.GetChild(ActiveLevel()).GameObject.SetActive(true);
        // A party round watches its own end (PartyMatch).
        if (Party == null) FinishControll();
    }

    /// <summary>The level shown: the stored "Level" solo, the party's own counter in a party, which leaves the solo progress alone.</summary>
    private int ActiveLevel() => Party != null ? Party.Party.Level % LevelsParent.ChildCount : StoredLevel();

    /// <summary>
    /// The stored "Level", trusted only when the scene has that level: a save written by another build could
    /// hold any number, and falling back to the first level beats failing at every launch.
    /// </summary>
    private int StoredLevel()
    {
        int level = Store.GetInt("Level");
        if ((uint)level < (uint)LevelsParent.ChildCount) return level;
        Log.Warning($"The stored \"Level\" {level} is not in this build's {LevelsParent.ChildCount} levels; showing level 0.");
        Store.SetInt("Level", 0);
        return 0;
    }

    private void FinishControll()
    {
        if (plyValue != 1)
        {
            Invoke(nameof(FinishControll), PollPeriod);
            return;
        }
        foreach (var fighter in Players)
        {
            if (!fighter.Life) continue;
            Invoke(fighter.IsAi ? nameof(Failled) : nameof(Winned), PollPeriod);
        }
    }

    public void Winned()
    {
        MatchOver = true;
        PLAYER.HitCollider1.SetActive(false);
        PLAYER.HitCollider2.SetActive(false);
        PLAYER.HitArea2.GameObject.SetActive(false);
        PLAYER.HitArea1.GameObject.SetActive(false);
        Log.Diagnostic("Winned!");
        Scene.Raise(GameEvent.Of(GameEventKind.Won));
        touch.IsTouch = false;
        var camera = Camera.Main(Scene);
        var follow = camera?.GetComponent<CameraFollow>();
        if (follow != null) follow.Enabled = false;
        foreach (var fighter in Players)
        {
            if (fighter.IsAi) continue;
            if (camera != null)
            {
                var cam = camera.Transform;
                var goal = fighter.WinnedCameraTarget;
                cam.TweenMove(goal.Position, 0.5f);
                cam.TweenRotate(goal.EulerAngles, 0.5f).OnComplete(() =>
                {
                    if (cam.ChildCount > 0) cam.GetChild(0).GameObject.SetActive(true);
                });
            }
            fighter.playerWinned();
        }
        WinPanel.SetActive(true);
        ClearPraise();
        Analytics.LevelWin();
    }

    public void Failled()
    {
        MatchOver = true;
        touch.IsTouch = false;
        Log.Diagnostic("Failled");
        Analytics.GameFail();
        // A second fail from the poll keeps the panel up without playing the sting again.
        if (!FailPanel.ActiveSelf) Scene.Raise(GameEvent.Of(GameEventKind.Failed));
        FailPanel.SetActive(true);
        ClearPraise();
    }

    // A praise word still rising from the last kill would cross the panel's title: the panel takes the screen.
    private void ClearPraise() => HeadshotText?.Transform.Parent?.GameObject.SetActive(false);

    public void ResetScene()
    {
        // A party round restarts without the solo game's restart event: the party leaves the solo progress alone.
        if (Party == null) Analytics.LevelRestart();
        Engine.ReloadScene();
    }

    public void NextButton()
    {
        // One save for the three writes: a kill between them once left "Level" at 3 on disk.
        using (Store.Batch())
        {
            PrefManager.level += 1;
            Store.SetInt("Level", Store.GetInt("Level") + 1);
            if (Store.GetInt("Level") > 2) Store.SetInt("Level", 0);
        }
        Engine.ReloadScene();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.H)) addHeadShot();
        // The label only changes with the count, so the text is rebuilt then and not every frame.
        if (plyValue != shownPlyValue)
        {
            shownPlyValue = plyValue;
            txt.Text = plyValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " +
                Players.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (Input.GetKeyDown(Key.R)) Engine.ReloadScene();
    }
}
