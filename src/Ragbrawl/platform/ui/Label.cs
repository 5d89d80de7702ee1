namespace Ragbrawl.Platform;

/// <summary>A text label drawn with the game's font.</summary>
public sealed class Label : Behaviour
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>An outline for legibility over the arena; alpha 0 for none.</summary>
    public Rgba Outline { get; set; } = Rgba.Black;
}
