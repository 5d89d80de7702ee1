namespace Ragbrawl.Platform;

/// <summary>The impact styles a haptic pulse can take: light, medium and heavy in rising strength, and a soft one apart.</summary>
public enum HapticStyle
{
    Light,
    Medium,
    Heavy,
    Soft,
}
