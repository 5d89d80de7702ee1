using Ragbrawl.Platform;

/// <summary>
/// The party's title: each player joins by pressing a button on a device of its own (a pad, a keyboard set, or a
/// click for the mouse), in turn from player 1; the round starts once every player has one (<see cref="PartyMatch"/>).
/// Its Solo button leaves the party for the solo title.
/// </summary>
public sealed class PartyLobby : Behaviour
{
    public PartyGame Party = null!;

    /// <summary>One line a player: its number and its device, or how to join.</summary>
    public List<Label> Slots = new();

    public Label HowToJoin = null!;

    private PartyDevices devices = null!;

    protected override void Awake() => devices = new PartyDevices(Party, Engine);

    protected override void Start() => Show();

    protected override void Update()
    {
        if (Time.TimeScale == 0f || Party.AllJoined) return;
        if (devices.Joining() is not { } device) return;
        // A click on the lobby's Solo button is not the mouse joining; the title under the lobby is a button as wide as
        // the screen (its tap to play, which does nothing in a party), and a click there is.
        if (device.Kind == DeviceKind.Mouse && Scene.Ui.HoveredButton is { } button && button.GameObject != GameObject) return;
        for (int i = 0; i < Party.Players; i++)
        {
            if (Party.Devices[i].Kind != DeviceKind.None) continue;
            Party.Devices[i] = device;
            Log.Info($"Player {i + 1} joined on the {device.Name}.");
            break;
        }
        Show();
    }

    /// <summary>The Solo button: back to the title of the game alone.</summary>
    public void Leave()
    {
        Party.Players = 1;
        Engine.ReloadScene();
    }

    private void Show()
    {
        for (int i = 0; i < Slots.Count; i++)
        {
            var d = Party.Devices[i];
            Slots[i].Text = $"P{i + 1}   " + (d.Kind == DeviceKind.None ? "press a button to join" : DeviceText(d));
        }
        HowToJoin.Text = $"Pad: any button     Left keys: {Engine.Settings.PartyKeys.Describe(PartyKeySets.Left)}     " +
            $"Right keys: {Engine.Settings.PartyKeys.Describe(PartyKeySets.Right)}     Mouse: click";
    }

    private string DeviceText(PlayerDevice d) => d.Kind switch
    {
        DeviceKind.LeftKeys => "keys " + Engine.Settings.PartyKeys.Describe(PartyKeySets.Left),
        DeviceKind.RightKeys => "keys " + Engine.Settings.PartyKeys.Describe(PartyKeySets.Right),
        DeviceKind.Mouse => "mouse: drag to move, release to strike",
        _ => d.Name,
    };
}
