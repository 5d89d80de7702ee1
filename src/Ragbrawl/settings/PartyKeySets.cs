using Ragbrawl.Platform;

/// <summary>
/// The keyboard's two party sets, one player each: the left set (W A S D and Space) and the right set (the arrows and
/// Right Ctrl). A key belongs to one slot of one set at most, so binding it takes it from wherever it was; the
/// reserved keys and the pause keys cannot be bound.
/// </summary>
public sealed class PartyKeySets
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Sets = 2;

    private static readonly SteerAction[] actions = Enum.GetValues<SteerAction>();
    private readonly Key[,] keys = new Key[Sets, actions.Length];

    public PartyKeySets() => SetDefaults();

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    public static IReadOnlyList<SteerAction> Actions => actions;

    public Key GetKey(int set, SteerAction action) => keys[set, (int)action];

    /// <summary>The key is one of either set's, so a development key on it stays quiet in a party.</summary>
    public bool Claims(Key key) => key != Key.None && Find(key) is not null;

    /// <summary>
    /// Binds <paramref name="key"/>, taking it from any other slot; <see cref="Key.None"/> empties the slot. False (and
    /// no change) for a key that cannot be bound.
    /// </summary>
    public bool Bind(int set, SteerAction action, Key key)
    {
        if (key == Key.None)
        {
            if (keys[set, (int)action] == Key.None) return true;
            keys[set, (int)action] = Key.None;
            Changed?.Invoke();
            return true;
        }
        if (CannotBind(key)) return false;
        if (keys[set, (int)action] == key) return true;
        if (Find(key) is var (s, a)) keys[s, (int)a] = Key.None;
        keys[set, (int)action] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The development keys and the views cannot be bound, nor Esc, which pauses.</summary>
    public static bool CannotBind(Key key) => KeyBindings.IsReserved(key) || key == Key.Escape;

    public void ResetToDefaults()
    {
        SetDefaults();
        Changed?.Invoke();
    }

    /// <summary>A set as the join screen names it: "W A S D + Space".</summary>
    public string Describe(int set) =>
        $"{Name(set, SteerAction.Forward)} {Name(set, SteerAction.Left)} {Name(set, SteerAction.Back)} {Name(set, SteerAction.Right)} + {Name(set, SteerAction.Attack)}";

    private string Name(int set, SteerAction a) => KeyBindings.KeyName(keys[set, (int)a]);

    /// <summary>Empties every slot before a file's keys are read in (no event).</summary>
    internal void ClearForLoad() => Array.Clear(keys);

    /// <summary>Sets a key while reading a file: a key that cannot be bound, or that an earlier slot has, is left out.</summary>
    internal void Load(int set, SteerAction action, Key key)
    {
        keys[set, (int)action] = Key.None;
        if (CannotBind(key) || Find(key) is not null) return;
        keys[set, (int)action] = key;
    }

    private (int Set, SteerAction Action)? Find(Key key)
    {
        for (int s = 0; s < Sets; s++)
            foreach (var a in actions)
                if (keys[s, (int)a] == key) return (s, a);
        return null;
    }

    private void SetDefaults()
    {
        Set(Left, Key.W, Key.S, Key.A, Key.D, Key.Space);
        Set(Right, Key.Up, Key.Down, Key.Left, Key.Right, Key.RightControl);
    }

    private void Set(int set, Key forward, Key back, Key left, Key right, Key attack)
    {
        keys[set, (int)SteerAction.Forward] = forward;
        keys[set, (int)SteerAction.Back] = back;
        keys[set, (int)SteerAction.Left] = left;
        keys[set, (int)SteerAction.Right] = right;
        keys[set, (int)SteerAction.Attack] = attack;
    }
}
