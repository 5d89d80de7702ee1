using Ragbrawl.Platform;

/// <summary>
/// Keys and gamepad buttons for each <see cref="GameAction"/>: two keyboard slots and one button an action. A key or
/// button belongs to one action at most, so binding it takes it away from wherever it was. The left stick always
/// steers as well; it is not a binding.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Keyboard slots per action (a main key and an alternative).</summary>
    public const int Slots = 2;

    private static readonly GameAction[] actions = Enum.GetValues<GameAction>();
    private readonly Key[,] keys = new Key[actions.Length, Slots];
    private readonly GamepadButton?[] buttons = new GamepadButton?[actions.Length];

    public KeyBindings() => SetDefaults();

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    public static IReadOnlyList<GameAction> Actions => actions;

    /// <summary>
    /// Keys that cannot be bound: the developer views (F1, F3), full screen (F11) and the game's development keys
    /// H (headshot pop-up) and R (reload), which act whatever else a key does.
    /// </summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.F1 or Key.F3 or Key.F11 or Key.H or Key.R;

    /// <summary>The key in a slot, <see cref="Key.None"/> for an empty one.</summary>
    public Key GetKey(GameAction action, int slot) => keys[(int)action, slot];

    public GamepadButton? GetButton(GameAction action) => buttons[(int)action];

    /// <summary>The action a key is bound to, or null.</summary>
    public GameAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        foreach (var a in actions)
            for (int s = 0; s < Slots; s++)
                if (keys[(int)a, s] == key) return a;
        return null;
    }

    /// <summary>Binds <paramref name="key"/> to a slot, taking it from any other slot; false (and no change) for a reserved key.</summary>
    public bool BindKey(GameAction action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, Slots);
        if (IsReserved(key)) return false;
        if (keys[(int)action, slot] == key) return true;
        Unbind(key);
        keys[(int)action, slot] = key;
        Changed?.Invoke();
        return true;
    }

    public void ClearKey(GameAction action, int slot)
    {
        if (keys[(int)action, slot] == Key.None) return;
        keys[(int)action, slot] = Key.None;
        Changed?.Invoke();
    }

    /// <summary>Binds a gamepad button to an action; the action that had it before gets this action's old button.</summary>
    public void BindButton(GameAction action, GamepadButton button)
    {
        var old = buttons[(int)action];
        if (old == button) return;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] == button) buttons[i] = old;
        buttons[(int)action] = button;
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        SetDefaults();
        Changed?.Invoke();
    }

    /// <summary>Held on any of the action's keys or on its button.</summary>
    public bool IsHeld(InputState input, GameAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            var k = keys[(int)action, s];
            if (k != Key.None && input.GetKey(k)) return true;
        }
        return buttons[(int)action] is { } b && input.Gamepad.GetButton(b);
    }

    /// <summary>One of the action's keys or its button went down this frame.</summary>
    public bool WentDown(InputState input, GameAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            var k = keys[(int)action, s];
            if (k != Key.None && input.GetKeyDown(k)) return true;
        }
        return buttons[(int)action] is { } b && input.Gamepad.GetButtonDown(b);
    }

    /// <summary>The action's keys for a menu or a hint: "W / Up", or "-" when it has none.</summary>
    public string DescribeKeys(GameAction action)
    {
        var a = keys[(int)action, 0];
        var b = keys[(int)action, 1];
        if (a == Key.None && b == Key.None) return "-";
        if (a == Key.None || b == Key.None) return KeyName(a == Key.None ? b : a);
        return KeyName(a) + " / " + KeyName(b);
    }

    /// <summary>A key as a player reads it: "Esc", "Space", "3".</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>A gamepad button as a player reads it, named for the common layout: "A", "Start", "D-pad up".</summary>
    public static string ButtonName(GamepadButton? button) => button switch
    {
        null => "-",
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => button.Value.ToString(),
    };

    /// <summary>Copies every binding from <paramref name="other"/>, raising <see cref="Changed"/> once.</summary>
    public void CopyFrom(KeyBindings other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.buttons, buttons, buttons.Length);
        Changed?.Invoke();
    }

    /// <summary>Sets a whole action at once while reading a file; no checks beyond the reserved keys, no event.</summary>
    internal void Load(GameAction action, Key first, Key second)
    {
        keys[(int)action, 0] = IsReserved(first) ? Key.None : first;
        keys[(int)action, 1] = IsReserved(second) || second == first ? Key.None : second;
    }

    internal void LoadButton(GameAction action, GamepadButton? button) => buttons[(int)action] = button;

    /// <summary>After a file was read: a key or button named twice stays with its first action only.</summary>
    internal void RemoveDuplicates()
    {
        var seenKeys = new HashSet<Key>();
        var seenButtons = new HashSet<GamepadButton>();
        foreach (var a in actions)
        {
            for (int s = 0; s < Slots; s++)
                if (keys[(int)a, s] != Key.None && !seenKeys.Add(keys[(int)a, s])) keys[(int)a, s] = Key.None;
            if (buttons[(int)a] is { } b && !seenButtons.Add(b)) buttons[(int)a] = null;
        }
    }

    private void Unbind(Key key)
    {
        foreach (var a in actions)
            for (int s = 0; s < Slots; s++)
                if (keys[(int)a, s] == key) keys[(int)a, s] = Key.None;
    }

    private void SetDefaults()
    {
        Set(GameAction.MoveForward, Key.W, Key.Up, GamepadButton.DPadUp);
        Set(GameAction.MoveBack, Key.S, Key.Down, GamepadButton.DPadDown);
        Set(GameAction.MoveLeft, Key.A, Key.Left, GamepadButton.DPadLeft);
        Set(GameAction.MoveRight, Key.D, Key.Right, GamepadButton.DPadRight);
        Set(GameAction.Attack, Key.Space, Key.J, GamepadButton.South);
        Set(GameAction.Pause, Key.Escape, Key.P, GamepadButton.Start);
    }

    private void Set(GameAction action, Key first, Key second, GamepadButton button)
    {
        keys[(int)action, 0] = first;
        keys[(int)action, 1] = second;
        buttons[(int)action] = button;
    }
}
