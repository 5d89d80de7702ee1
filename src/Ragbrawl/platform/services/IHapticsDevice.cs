namespace Ragbrawl.Platform;

/// <summary>Something that can rumble: the window backend's gamepad. Headless runs have none.</summary>
public interface IHapticsDevice
{
    /// <summary>True while a controller that can vibrate is plugged in.</summary>
    bool IsConnected { get; }

    /// <summary>Runs both motors at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/>.</summary>
    void Vibrate(float strength, float seconds);
}
