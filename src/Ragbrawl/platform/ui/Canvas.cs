namespace Ragbrawl.Platform;

/// <summary>The root of a screen-space UI that scales with the window from a reference resolution.</summary>
public sealed class Canvas : Behaviour
{
    public float ReferenceWidth { get; set; } = 1920f;
    public float ReferenceHeight { get; set; } = 1080f;
    public int SortOrder { get; set; }
}
