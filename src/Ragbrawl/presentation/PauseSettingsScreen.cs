using Ragbrawl.Platform;

/// <summary>
/// The settings screen of the pause menu: each row shows a setting's value and its buttons change it through
/// <see cref="Change"/>, which saves at once (the settings write through) and redraws the values. A key or gamepad slot
/// waits for the next key or button after a click; Esc gives up waiting, Backspace empties a key slot.
/// </summary>
public sealed class PauseSettingsScreen : Behaviour
{
    private static readonly Key[] allKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] allButtons = Enum.GetValues<GamepadButton>();

    private readonly List<(Label Label, Func<string> Text)> values = new();
    private GameAction captureAction;
    private int captureSlot;
    private bool capturePad;
    // A key slot outside the bindings (a party key set): what binds the key, and which slot it is.
    private Func<Key, bool>? captureBind;
    private object? captureSlotTag;

    /// <summary>The screen's buttons in reading order, for keyboard and gamepad navigation.</summary>
    public List<PauseMenuItem> Items = new();

    /// <summary>Waiting for a key or a button to bind.</summary>
    public bool Capturing { get; private set; }

    private GameSettings Settings => Engine.Settings;

    // A setting may change behind the screen's back (F11 toggles full screen, the window clamps its size to the
    // monitor): the values follow every change, not only the screen's own.
    protected override void OnEnable() => Settings.Changed += Refresh;

    protected override void OnDisable() => Settings.Changed -= Refresh;

    protected override void OnDestroy() => Settings.Changed -= Refresh;

    /// <summary>Shows <paramref name="text"/> in <paramref name="label"/> from now on, recomputed on every change.</summary>
    public void AddValue(Label label, Func<string> text) => values.Add((label, text));

    public void Change(Action<GameSettings> change)
    {
        CancelCapture();
        // The change's own event redraws the values.
        change(Settings);
    }

    public void Refresh()
    {
        foreach (var (label, text) in values) label.Text = text();
    }

    public bool IsCapturing(GameAction action, int slot, bool pad) =>
        Capturing && captureBind == null && captureAction == action && capturePad == pad && (pad || captureSlot == slot);

    /// <summary>Waiting for a key for a slot of its own: <paramref name="bind"/> takes it (Backspace gives it <see cref="Key.None"/>).</summary>
    public void BeginKeyCapture(object slot, Func<Key, bool> bind)
    {
        Capturing = true;
        capturePad = false;
        captureBind = bind;
        captureSlotTag = slot;
        Refresh();
    }

    /// <summary>Waiting for a key for the slot <paramref name="slot"/> given to <see cref="BeginKeyCapture(object, Func{Key, bool})"/>.</summary>
    public bool IsCapturing(object slot) => Capturing && captureBind != null && Equals(captureSlotTag, slot);

    public void BeginKeyCapture(GameAction action, int slot)
    {
        captureBind = null;
        Capturing = true;
        capturePad = false;
        captureAction = action;
        captureSlot = slot;
        Refresh();
    }

    public void BeginPadCapture(GameAction action)
    {
        captureBind = null;
        Capturing = true;
        capturePad = true;
        captureAction = action;
        Refresh();
    }

    public void CancelCapture()
    {
        if (!Capturing) return;
        Capturing = false;
        Refresh();
    }

    /// <summary>Called by the pause each frame while waiting: binds the first key (or button) that went down.</summary>
    public void PollCapture(InputState input)
    {
        if (!Capturing) return;
        if (input.GetKeyDown(Key.Escape))
        {
            CancelCapture();
            return;
        }
        var bindings = Settings.Bindings;
        if (capturePad)
        {
            foreach (var b in allButtons)
            {
                if (!input.Gamepad.GetButtonDown(b)) continue;
                Capturing = false;
                bindings.BindButton(captureAction, b);
                Refresh();
                return;
            }
            return;
        }
        if (input.GetKeyDown(Key.Backspace))
        {
            Capturing = false;
            if (captureBind != null) captureBind(Key.None);
            else bindings.ClearKey(captureAction, captureSlot);
            Refresh();
            return;
        }
        foreach (var k in allKeys)
        {
            // Reserved keys keep the slot waiting: they would be taken by the developer views or the dev keys.
            if (k == Key.None || KeyBindings.IsReserved(k) || !input.GetKeyDown(k)) continue;
            Capturing = false;
            if (captureBind != null) captureBind(k);
            else bindings.BindKey(captureAction, captureSlot, k);
            Refresh();
            return;
        }
    }

    /// <summary>Percent text of a volume: "80%".</summary>
    public static string Percent(float volume) =>
        ((int)MathF.Round(volume * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>The next value of <paramref name="options"/> after <paramref name="current"/>, wrapping; the first when it is not there.</summary>
    public static T Next<T>(IReadOnlyList<T> options, T current)
    {
        for (int i = 0; i < options.Count; i++)
            if (EqualityComparer<T>.Default.Equals(options[i], current)) return options[(i + 1) % options.Count];
        return options[0];
    }

    /// <summary>A volume one tenth up or down, on the tenths.</summary>
    public static float Step(float volume, int direction) => Math.Clamp(MathF.Round(volume * 10f + direction) / 10f, 0f, 1f);
}
