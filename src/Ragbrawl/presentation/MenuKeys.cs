using Ragbrawl.Platform;

/// <summary>The keys that press whatever button the keyboard or pad is on, the same in the pause menu and on the panels.</summary>
public static class MenuKeys
{
    public static bool AcceptWentDown(InputState input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || AnyPadWentDown(input, GamepadButton.South);

    /// <summary>The button went down this frame on any pad plugged in: in a party every player's pad may answer a panel.</summary>
    public static bool AnyPadWentDown(InputState input, GamepadButton button)
    {
        foreach (var pad in input.Pads)
            if (pad.Connected && pad.GetButtonDown(button)) return true;
        return false;
    }
}
