using Ragbrawl.Platform;

/// <summary>The keys as the title hint and the pause menu name them: the first bound key of each action.</summary>
public static class BoundKeys
{
    /// <summary>The first slot's key, or the second's where the first is empty.</summary>
    public static string First(KeyBindings b, GameAction a) =>
        KeyBindings.KeyName(b.GetKey(a, 0) != Key.None ? b.GetKey(a, 0) : b.GetKey(a, 1));

    /// <summary>Forward, left, back, right: "W A S D" by default.</summary>
    public static string Movement(KeyBindings b) =>
        $"{First(b, GameAction.MoveForward)} {First(b, GameAction.MoveLeft)} {First(b, GameAction.MoveBack)} {First(b, GameAction.MoveRight)}";
}
