using Ragbrawl.Platform;

/// <summary>The keys that press whatever button the keyboard or pad is on, the same in the pause menu and on the panels.</summary>
public static class MenuKeys
{
    public static bool AcceptWentDown(InputState input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.Gamepad.GetButtonDown(GamepadButton.South);
}
