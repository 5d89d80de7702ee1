namespace Ragbrawl.Platform;

/// <summary>
/// The haptics layer: one impact pulse per call, played as a connected gamepad's vibration at a strength and
/// length per style, and nothing without one. Every call is logged at debug level; none is merged or throttled,
/// so two calls in one frame ask for two pulses (the device's latest request wins, as a rumble does).
/// </summary>
public sealed class Haptics
{
    private readonly GameLog log;

    /// <param name="log">Where each request is noted.</param>
    /// <param name="device">The controller to rumble, or null for none (headless, tests, no gamepad support).</param>
    public Haptics(GameLog log, IHapticsDevice? device = null)
    {
        this.log = log;
        Device = device;
    }

    /// <summary>The controller pulses go to; the window backend sets it when it opens.</summary>
    public IHapticsDevice? Device { get; set; }

    /// <summary>Raised for every pulse requested, device or not (the camera shake follows it).</summary>
    public event Action<HapticStyle>? Pulsed;

    /// <summary>Pulses requested so far, played or not.</summary>
    public int Requests { get; private set; }

    /// <summary>Motor strength (0 to 1) and length in seconds of each style.</summary>
    public static (float Strength, float Seconds) PulseOf(HapticStyle style) => style switch
    {
        HapticStyle.Light => (0.25f, 0.05f),
        HapticStyle.Medium => (0.55f, 0.09f),
        HapticStyle.Heavy => (1f, 0.14f),
        // Soft: a gentle, longer swell rather than a tap.
        _ => (0.18f, 0.18f),
    };

    /// <summary>Plays one impact pulse of <paramref name="style"/>, if a controller is there to play it.</summary>
    public void Impact(HapticStyle style)
    {
        Requests++;
        Pulsed?.Invoke(style);
        var device = Device;
        bool played = device is { IsConnected: true };
        log.Debug(played ? $"haptic {style}" : $"haptic {style} (no device)");
        if (!played) return;
        var (strength, seconds) = PulseOf(style);
        device!.Vibrate(strength, seconds);
    }
}
