namespace Ragbrawl.Platform;

/// <summary>The drawable area in pixels. The window backend sets it each frame; headless runs keep <see cref="Default"/>.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    /// <summary>1920 × 1080: the UI's reference resolution, so headless UI positions read as reference pixels.</summary>
    public static readonly ScreenSize Default = new(1920, 1080);

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
