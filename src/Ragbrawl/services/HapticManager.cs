using Ragbrawl.Platform;

namespace Ostra;

/// <summary>
/// Haptic impacts by strength. Static, as the game calls it from anywhere; the scene binds the running engine's
/// haptics layer at load. Unbound (a bare test scene), the calls do nothing.
/// </summary>
public static class HapticManager
{
    private static Haptics? haptics;

    /// <summary>Points the four impacts at the haptics layer of the engine whose scene is loading.</summary>
    public static void Bind(Haptics layer) => haptics = layer;

    public static void Light() => haptics?.Impact(HapticStyle.Light);

    public static void Medium() => haptics?.Impact(HapticStyle.Medium);

    public static void Heavy() => haptics?.Impact(HapticStyle.Heavy);

    public static void Soft() => haptics?.Impact(HapticStyle.Soft);
}
