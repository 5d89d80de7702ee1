using Ragbrawl.Platform;

/// <summary>
/// The party's steering, every frame the match is live: each player's <see cref="SteerInput"/> comes from the party's
/// source (the autopilot, a replay) or else from the devices, and goes to that player's panel, which keeps the touch
/// panel's rules (drag heading, release to attack). While the game is paused every finger lets go.
/// </summary>
public sealed class PartyControls : Behaviour
{
    public PartyGame Party = null!;
    public List<Touch> Panels = new();

    private readonly SteerInput[] frame = new SteerInput[PartyGame.MaxPlayers];
    private bool paused;

    /// <summary>The devices of the players who joined; the party's source, when set, steers instead.</summary>
    public PartyDevices Devices { get; private set; } = null!;

    /// <summary>What each player's panel got this frame.</summary>
    public ReadOnlySpan<SteerInput> LastFrame => frame.AsSpan(0, Panels.Count);

    protected override void Awake() => Devices = new PartyDevices(Party, Engine);

    protected override void Update()
    {
        if (Time.TimeScale == 0f)
        {
            if (!paused) LetGo();
            paused = true;
            return;
        }
        paused = false;
        var players = frame.AsSpan(0, Panels.Count);
        players.Clear();
        if (Party.Source is { } source)
        {
            source.Fill(players);
            Party.SourceFilled?.Invoke(players);
        }
        else Devices.Fill(players);
        for (int i = 0; i < players.Length; i++) Apply(Panels[i], players[i]);
    }

    protected override void OnDisable() => LetGo();

    private void LetGo()
    {
        Devices.LetGo();
        foreach (var panel in Panels)
            if (!panel.IsDestroyed) panel.Lift();
    }

    /// <summary>One frame's steering on one panel, in the order a finger does it.</summary>
    public static void Apply(Touch panel, in SteerInput input)
    {
        // A fallen player's panel is gone, as the solo panel goes with the human fighter.
        if (input.IsEmpty || panel.IsDestroyed || !panel.GameObject.ActiveInHierarchy) return;
        var e = new PointerEvent(input.Position, System.Numerics.Vector2.Zero, -1);
        if (input.Down) panel.OnPointerDown(new PointerEvent(input.Press, System.Numerics.Vector2.Zero, -1));
        if (input.Drag) panel.OnDrag(e);
        if (input.Up) panel.OnPointerUp(e);
        if (input.Lift) panel.Lift();
    }
}
