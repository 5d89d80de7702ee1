using Ragbrawl.Platform;
using Raylib_cs;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The first gamepad's rumble. Where the platform has no rumble (desktop Linux reports it "not available") the call
/// is a no-op inside Raylib, so the game's pulses simply go unfelt.
/// </summary>
public sealed class RaylibHaptics : IHapticsDevice
{
    private const int Gamepad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(Gamepad);

    public void Vibrate(float strength, float seconds) =>
        Raylib.SetGamepadVibration(Gamepad, strength, strength, seconds);
}
