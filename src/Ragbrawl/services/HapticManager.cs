using Ragbrawl.Platform;

namespace Ostra;

/// <summary>
/// Haptic impacts by strength. Static, as the game calls it from anywhere; the game scene binds itself at load and the
/// pulses go to its engine's haptics layer while it is that engine's loaded scene. Unbound, or once a reload has
/// replaced the bound scene, the calls do nothing.
/// </summary>
public static class HapticManager
{
    private static Scene? scene;

    /// <summary>Points the four impacts at the haptics layer of the engine of <paramref name="loading"/>, for as long as that scene stays loaded.</summary>
    public static void Bind(Scene loading) => scene = loading;

    // A scene replaced by a reload is no longer its engine's scene; checked per call, so nothing has to unbind it.
    private static Haptics? Layer => scene != null && scene.Engine.Scene == scene ? scene.Engine.Haptics : null;

    public static void Light() => Layer?.Impact(HapticStyle.Light);

    public static void Medium() => Layer?.Impact(HapticStyle.Medium);

    public static void Heavy() => Layer?.Impact(HapticStyle.Heavy);

    public static void Soft() => Layer?.Impact(HapticStyle.Soft);
}
