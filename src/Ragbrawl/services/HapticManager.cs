namespace Ostra;

/// <summary>Haptic impacts. Placeholder: the combat engineer fills it in.</summary>
public static class HapticManager
{
    public static void Light() { }
    public static void Medium() { }
    public static void Heavy() { }
    public static void Soft() { }
}
