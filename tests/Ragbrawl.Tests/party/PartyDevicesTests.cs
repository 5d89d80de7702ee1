/*
 * Feeds keys, pointer and pad states into the engine's input by hand and checks which player, menu
 * or lobby answers. Live starts a round with the devices already dealt out, so those tests begin
 * in play; the joining and title tests start from an earlier screen and fill the PartyGame through
 * input. Input is read during a step, so each press, release or unplugging has to be followed by
 * Step before its effect can be checked. Players and pads are counted from 0 in code but from 1 in
 * the texts on screen.
 */
using System.Numerics;
using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Party;

/// <summary>Devices reach play only through the input state: keys, the pointer and each pad's state, as the window fills them.</summary>
[Collection(GameCollection.Name)]
public class PartyDevicesTests
{
    /// <summary>
    /// Gives player i the i-th device and runs until play has begun, failing if it doesn't within
    /// the limit.
    /// </summary>
    private static (GameWorld World, PartyGame Party) Live(params PlayerDevice[] devices)
    {
        var party = new PartyGame { Players = devices.Length };
        for (int i = 0; i < devices.Length; i++) party.Devices[i] = devices[i];
        var w = new GameWorld(party: party);
        // Done before any frame runs, because a player's pad that is not connected pauses the
        // game.
        foreach (var d in devices)
            if (d.Kind == DeviceKind.Pad) w.Engine.Input.Pads[d.Pad].Connected = true;
        Assert.True(w.RunUntil(() => w.Manager.Touch.ActiveSelf, 5));
        return (w, party);
    }

    private static Touch Panel(GameWorld w, int player) => w.Manager.Party!.Panels[player];

    /// <summary>
    /// Keys and sticks steer relative to the camera, so their expected directions are this yaw plus
    /// an angle: D adds 90, Down adds 180, stick up adds nothing.
    /// </summary>
    private static float Yaw(GameWorld w) => w.Manager.DefaultCamera.EulerAngles.Y;

    [Fact]
    public void EachDevice_SteersOnlyItsOwnPlayer()
    {
        // Player 0 has the left keys, 1 the right keys, 2 the pad in slot 2 and 3 the mouse, so
        // one set-up covers each kind of device.
        var (w, _) = Live(new PlayerDevice(DeviceKind.LeftKeys), new PlayerDevice(DeviceKind.RightKeys),
            new PlayerDevice(DeviceKind.Pad, 2), new PlayerDevice(DeviceKind.Mouse));
        var input = w.Engine.Input;

        input.PressKey(Key.D);
        w.Step();
        Assert.True(Panel(w, 0).IsTouch);
        Assert.Equal(Yaw(w) + 90f, Panel(w, 0).Direction, 2);
        Assert.All([1, 2, 3], p => Assert.False(Panel(w, p).IsTouch));
        input.ReleaseKey(Key.D);
        w.Step();
        // Letting go of the keys stops the walk without a strike.
        Assert.False(Panel(w, 0).IsTouch);
        Assert.True(Panel(w, 0).IsHit);

        input.PressKey(Key.Down);
        // The pad in the first slot is not player 3's: only pad 3 steers it.
        input.Pads[0].Connected = true;
        // Pushed left while pad 2 is pushed up, so if the wrong pad got through, player 2's
        // direction would be off by 90 degrees.
        input.Pads[0].LeftStick = new Vector2(-1f, 0f);
        input.Pads[2].LeftStick = new Vector2(0f, 1f);
        // The press sets the point a drag is measured from and needs a step of its own. The move
        // from y = 500 to 700 is then a drag upwards, since y grows up the screen here.
        input.PressPointer(new Vector2(500f, 500f));
        w.Step();
        input.MovePointer(new Vector2(500f, 700f));
        w.Step();
        Assert.False(Panel(w, 0).IsTouch);
        Assert.True(Panel(w, 1).IsTouch);
        Assert.Equal(Yaw(w) + 180f, Panel(w, 1).Direction, 2);
        Assert.True(Panel(w, 2).IsTouch);
        Assert.Equal(Yaw(w), Panel(w, 2).Direction, 2);
        // The mouse is a finger: up the screen is 0.
        Assert.True(Panel(w, 3).IsTouch);
        Assert.Equal(0f, Panel(w, 3).Direction, 2);
        input.ReleasePointer();
        w.Step();
        // Letting go of the pointer stops its own player, while the Down key, still held, keeps
        // player 1 walking.
        Assert.False(Panel(w, 3).IsTouch);
        Assert.True(Panel(w, 1).IsTouch);
    }

    [Fact]
    public void PlayersJoinInTurnWithAButtonOnADeviceOfTheirOwn_ThenTheRoundStarts()
    {
        // No devices are given, so the game stays on its opening panel until all three players
        // have joined.
        var party = new PartyGame { Players = 3 };
        var w = new GameWorld(party: party);
        var input = w.Engine.Input;
        input.Pads[1].Connected = true;
        w.Step();
        Assert.True(w.Manager.GameplayPanel.ActiveSelf);

        // The pad presses first and so takes slot 0: slots follow the order of joining, not the
        // kind or number of the device.
        input.Pads[1].SetButton(GamepadButton.South, true);
        w.Step();
        input.PressKey(Key.Space);
        w.Step();
        // The same set again, or the same pad, takes no second slot.
        input.ReleaseKey(Key.Space);
        input.Pads[1].SetButton(GamepadButton.South, false);
        w.Step();
        // W belongs to the same key set as Space, and East is another button of the pad that has
        // joined, so neither may fill the third slot.
        input.PressKey(Key.W);
        input.Pads[1].SetButton(GamepadButton.East, true);
        w.Step();
        Assert.Equal([new PlayerDevice(DeviceKind.Pad, 1), new PlayerDevice(DeviceKind.LeftKeys), PlayerDevice.None], party.Devices[..3]);
        // The text counts from 1, so Pads[1] reads as "pad 2".
        Assert.Contains("pad 2", w.Parts.Hud.GameplayPanel.GetComponent<PartyLobby>()!.Slots[0].Text);
        Assert.True(w.Manager.GameplayPanel.ActiveSelf);

        input.PressKey(Key.RightControl);
        w.Step();
        Assert.Equal(new PlayerDevice(DeviceKind.RightKeys), party.Devices[2]);
        // One more step is allowed after the last join before the panel has to be closed.
        w.Step();
        Assert.False(w.Manager.GameplayPanel.ActiveSelf);
        Assert.True(w.RunUntil(() => w.Manager.Touch.ActiveSelf, 5));
    }

    [Fact]
    public void APadPulledOutMidRound_PausesAndNamesItsPlayer_UntilItIsBack()
    {
        // The pad in slot 0 belongs to the second player, so the notice has to name the player,
        // not the pad: PLAYER 2.
        var (w, _) = Live(new PlayerDevice(DeviceKind.LeftKeys), new PlayerDevice(DeviceKind.Pad, 0));
        var pause = w.Engine.Scene.AllObjects().Select(o => o.GetComponent<PauseController>()).First(c => c != null)!;
        var notice = w.Manager.Party!.PadNotice;
        w.Engine.Input.Pads[0].Connected = false;
        w.Step();
        Assert.True(pause.IsPaused);
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.StartsWith("PLAYER 2 LOST THEIR PAD", notice.Text);

        // Resumed without the pad, the game pauses again at once.
        pause.Resume();
        w.Step();
        Assert.True(pause.IsPaused);

        w.Engine.Input.Pads[0].Connected = true;
        w.Step();
        // The LOST text goes as soon as the pad is back; the notice itself is expected to be
        // hidden only after Resume.
        Assert.DoesNotContain("LOST", notice.Text);
        pause.Resume();
        w.Step();
        Assert.False(pause.IsPaused);
        Assert.False(notice.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void AnyPlayersPad_PausesAndResumes()
    {
        var (w, _) = Live(new PlayerDevice(DeviceKind.LeftKeys), new PlayerDevice(DeviceKind.Pad, 3));
        var pause = w.Engine.Scene.AllObjects().Select(o => o.GetComponent<PauseController>()).First(c => c != null)!;
        var pad = w.Engine.Input.Pads[3];
        pad.SetButton(GamepadButton.Start, true);
        w.Step();
        Assert.True(pause.IsPaused);
        // The menu lists the party's devices, not the solo keys.
        Assert.Equal("PARTY CONTROLS", pause.ControlsLines[0].Text);
        Assert.Equal("Left keys: W A S D + Space", pause.ControlsLines[1].Text);
        // The release needs its own step, or the second press would look like the button still
        // being held and would not resume the game.
        pad.SetButton(GamepadButton.Start, false);
        w.Step();
        pad.SetButton(GamepadButton.Start, true);
        w.Step();
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void TheTitle_ChoosesAPartyByItsKeys_AndSoloStaysItsFirstChoice()
    {
        // No number of players is set, so the title screen is shown with its choice still open.
        var party = new PartyGame();
        var w = new GameWorld(party: party);
        w.Step();
        var choice = w.Parts.Hud.GameplayPanel.GetComponent<TitleChoice>()!;
        Assert.Equal(0, choice.Highlighted);
        w.Engine.Input.PressKey(Key.Right);
        w.Step();
        w.Engine.Input.ReleaseKey(Key.Right);
        w.Step();
        Assert.Equal(1, choice.Highlighted);
        // The number key chooses four players outright, though the highlight stands on choice 1.
        w.Engine.Input.PressKey(Key.Alpha4);
        w.Step();
        w.Step();
        Assert.Equal(4, party.Players);
        Assert.Equal(4, w.Parts.Manager.Party!.Panels.Count);
        Assert.NotNull(w.Parts.Hud.GameplayPanel.GetComponent<PartyLobby>());
        // Choosing a party leaves the stored attempt count at 0.
        Assert.Equal(0, w.Store.GetInt("_attempNum"));
    }

    /// <summary>
    /// With the setting off a bat hit costs nothing; with it on it costs BatDamage, and the fighter
    /// survives that one hit in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, WeaponModels.BatDamage)]
    public void HitsHurtYou_LetsAnAiWeaponTakeTheSoloFightersHealth(bool hurts, float lost)
    {
        // A PartyGame left at its defaults means a solo game, the case the setting is about.
        var w = new Combat.CombatWorld(party: new PartyGame(), settings: new GameSettings { HitsHurtYou = hurts });
        var ai = w.Ai(1);
        w.Arm(ai, WeaponKind.Bat);
        float health = w.Human.Health;
        // The bat and the chest collider are handed to Strike directly, so the result doesn't
        // depend on the AI walking up and swinging.
        Combat.CombatWorld.Strike(ai.BaseballBat_Right, Combat.CombatWorld.ColliderOf(w.Rig(0).Chest));
        Assert.Equal(health - lost, w.Human.Health);
        Assert.True(w.Human.Life);
    }
}
