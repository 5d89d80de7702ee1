using System.Text;

namespace Ragbrawl.Platform;

/// <summary>
/// A line of text drawn with the game's TrueType font, centred vertically in its element's rectangle and aligned
/// horizontally by <see cref="Alignment"/>. <see cref="FontSize"/> is in reference pixels, so it scales with the
/// canvas and with the element's scale.
/// </summary>
public sealed class Label : Behaviour
{
    private string? encodedFrom;
    private byte[] encoded = new byte[1];

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>An outline for legibility over the arena; alpha 0 for none.</summary>
    public Rgba Outline { get; set; } = Rgba.Black;
    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 3f;
    /// <summary>Labels let the pointer through unless this is set.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The text as zero-terminated UTF-8 for native drawing; encoded again only when the text changes.</summary>
    internal byte[] Utf8()
    {
        var text = Text ?? "";
        if (ReferenceEquals(text, encodedFrom) || text == encodedFrom) return encoded;
        int n = Encoding.UTF8.GetByteCount(text);
        if (encoded.Length < n + 1) encoded = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, encoded, 0);
        encoded[n] = 0;
        encodedFrom = text;
        return encoded;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // The clone gave the copy its own buffer; it is encoded into again at the first draw.
        encodedFrom = null;
    }
}
