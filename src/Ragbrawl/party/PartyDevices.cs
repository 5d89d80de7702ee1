using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// The devices that steer a party's players, read once a frame: a pad's left stick or d-pad and its attack button, a
/// keyboard set's four direction keys and its attack key, or the mouse's drag. Pads and keys press and drag a
/// virtual finger along a heading relative to the gameplay camera and lift it for the release attack, as the solo
/// keys do; the mouse is a finger as it is. Also finds the device a player joins with and a pad that went away.
/// </summary>
public sealed class PartyDevices : ISteerSource
{
    /// <summary>Stick deflection below which a pad counts as centred.</summary>
    public const float StickDeadZone = 0.25f;

    // Where the keys' virtual finger goes down; only the drag's direction matters to the panel.
    private static readonly Vector2 PressPoint = new(960f, 540f);
    private const float DragLength = 200f;

    private static readonly GamepadButton[] joinButtons =
        [GamepadButton.South, GamepadButton.East, GamepadButton.West, GamepadButton.North];

    private readonly PartyGame party;
    private readonly Engine engine;
    private readonly bool[] steering = new bool[PartyGame.MaxPlayers];

    public PartyDevices(PartyGame party, Engine engine)
    {
        this.party = party;
        this.engine = engine;
    }

    public void Fill(Span<SteerInput> players)
    {
        var input = engine.Input;
        for (int i = 0; i < players.Length; i++)
        {
            var device = party.Devices[i];
            players[i] = device.Kind switch
            {
                DeviceKind.Mouse => new SteerInput
                {
                    Down = input.PointerDown,
                    Drag = input.PointerHeld,
                    Up = input.PointerUp,
                    Press = input.PointerPosition,
                    Position = input.PointerPosition,
                },
                DeviceKind.Pad => Virtual(i, PadStick(input.Pads[device.Pad]), PadAttack(input.Pads[device.Pad])),
                DeviceKind.LeftKeys or DeviceKind.RightKeys => Virtual(i, KeyStick(input, Set(device)), KeyAttack(input, Set(device))),
                _ => default,
            };
        }
    }

    /// <summary>Every virtual finger counts as up (the pause, the end of the round); held keys press again afterwards.</summary>
    public void LetGo() => Array.Clear(steering);

    /// <summary>A device not yet taken whose button went down this frame: the next player joins with it.</summary>
    public PlayerDevice? Joining()
    {
        var input = engine.Input;
        for (int p = 0; p < input.Pads.Count; p++)
        {
            var pad = input.Pads[p];
            if (!pad.Connected) continue;
            foreach (var b in joinButtons)
                if (pad.GetButtonDown(b) && Free(new PlayerDevice(DeviceKind.Pad, p))) return new PlayerDevice(DeviceKind.Pad, p);
        }
        for (int set = 0; set < PartyKeySets.Sets; set++)
        {
            var device = new PlayerDevice(set == PartyKeySets.Left ? DeviceKind.LeftKeys : DeviceKind.RightKeys);
            foreach (var a in PartyKeySets.Actions)
                if (input.GetKeyDown(engine.Settings.PartyKeys.GetKey(set, a)) && Free(device)) return device;
        }
        var mouse = new PlayerDevice(DeviceKind.Mouse);
        return input.PointerDown && Free(mouse) ? mouse : null;
    }

    /// <summary>The first player whose pad is no longer connected, or null.</summary>
    public int? LostPad()
    {
        for (int i = 0; i < party.Players; i++)
            if (party.Devices[i] is { Kind: DeviceKind.Pad } d && !engine.Input.Pads[d.Pad].Connected) return i;
        return null;
    }

    private bool Free(PlayerDevice device)
    {
        for (int i = 0; i < party.Players; i++)
            if (party.Devices[i] == device) return false;
        return true;
    }

    private SteerInput Virtual(int player, Vector2 stick, bool attack)
    {
        var s = new SteerInput { Press = PressPoint, Position = PressPoint };
        if (attack)
        {
            // A press and a release in one frame: the release attack, as a tap would make it.
            s.Down = !steering[player];
            s.Up = true;
            // Still holding a direction: the finger goes down again next frame.
            steering[player] = false;
            return s;
        }
        if (stick != Vector2.Zero)
        {
            float rad = (CameraYaw() + MathF.Atan2(stick.X, stick.Y) * Mathx.Rad2Deg) * Mathx.Deg2Rad;
            s.Down = !steering[player];
            steering[player] = true;
            s.Drag = true;
            s.Position = PressPoint + new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * DragLength;
        }
        else if (steering[player])
        {
            s.Lift = true;
            steering[player] = false;
        }
        return s;
    }

    private static int Set(PlayerDevice d) => d.Kind == DeviceKind.LeftKeys ? PartyKeySets.Left : PartyKeySets.Right;

    private Vector2 KeyStick(InputState input, int set)
    {
        var keys = engine.Settings.PartyKeys;
        var v = Vector2.Zero;
        if (input.GetKey(keys.GetKey(set, SteerAction.Right))) v.X += 1f;
        if (input.GetKey(keys.GetKey(set, SteerAction.Left))) v.X -= 1f;
        if (input.GetKey(keys.GetKey(set, SteerAction.Forward))) v.Y += 1f;
        if (input.GetKey(keys.GetKey(set, SteerAction.Back))) v.Y -= 1f;
        return v;
    }

    private bool KeyAttack(InputState input, int set) => input.GetKeyDown(engine.Settings.PartyKeys.GetKey(set, SteerAction.Attack));

    private Vector2 PadStick(GamepadState pad)
    {
        if (!pad.Connected) return Vector2.Zero;
        var b = engine.Settings.Bindings;
        var v = Vector2.Zero;
        if (Held(pad, b.GetButton(GameAction.MoveRight))) v.X += 1f;
        if (Held(pad, b.GetButton(GameAction.MoveLeft))) v.X -= 1f;
        if (Held(pad, b.GetButton(GameAction.MoveForward))) v.Y += 1f;
        if (Held(pad, b.GetButton(GameAction.MoveBack))) v.Y -= 1f;
        if (pad.LeftStick.Length() >= StickDeadZone) v += pad.LeftStick;
        return v;
    }

    private bool PadAttack(GamepadState pad) =>
        pad.Connected && pad.GetButtonDown(engine.Settings.Bindings.GetButton(GameAction.Attack) ?? GamepadButton.South);

    private static bool Held(GamepadState pad, GamepadButton? b) => b is { } button && pad.GetButton(button);

    // Keys are relative to the gameplay camera: "up" walks the way it looks.
    private static float CameraYaw()
    {
        var manager = Gamemanager.ea;
        return manager != null && manager.DefaultCamera != null ? manager.DefaultCamera.EulerAngles.Y : 0f;
    }
}
