using System.Numerics;
using Raylib_cs;
using Ragbrawl.Platform;
using Image = Ragbrawl.Platform.Image;

namespace Ragbrawl.Desktop.Backend;

/// <summary>Draws the scene's UI in layout order over the 3D view: images by shape with their fill, labels with an outline.</summary>
internal sealed unsafe class UiDrawer : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; big enough for the countdown digits to stay crisp.</summary>
    private const int FontBaseSize = 96;
    private readonly GpuCache cache;
    private readonly Font font;
    private readonly bool ownsFont;
    private readonly LabelCache labels = new();

    public UiDrawer(GpuCache cache, string? fontPath)
    {
        this.cache = cache;
        if (fontPath != null && File.Exists(fontPath))
        {
            // Latin-1: the game's texts are English with the odd accented letter.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            font = Raylib.LoadFontEx(fontPath, FontBaseSize, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ownsFont = true;
        }
        else
        {
            font = Raylib.GetFontDefault();
        }
    }

    public bool HasGameFont => ownsFont;

    /// <summary>Lays the UI out and redraws the label textures that changed; call before the frame's first drawing.</summary>
    public void Prepare(Scene scene)
    {
        scene.Ui.Layout();
        labels.Prepare(scene.Ui.NodeSpan, font);
    }

    public int LabelRedraws => labels.Redraws;

    /// <summary>Draws the UI as the last <see cref="Prepare"/> laid it out.</summary>
    public void Draw(Scene scene, int height, ref DrawStats stats)
    {
        var nodes = scene.Ui.NodeSpan;
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var node = ref nodes[i];
            if (node.Image != null) DrawImage(node, node.Image, height);
            if (node.Label != null) DrawLabel(node, node.Label, height);
        }
        stats.UiElements = nodes.Length;
        Rlgl.DrawRenderBatchActive();
        stats.DrawCalls++;
    }

    private void DrawImage(in UiNode node, Image image, int screenHeight)
    {
        var colour = node.ImageColor;
        if (colour.A <= 0f) return;
        var r = node.DrawRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var dest = new Rectangle(r.Min.X, screenHeight - r.Max.Y, r.Width, r.Height);
        var c = RaylibConvert.ToColor(colour);

        if (image.Texture != null)
        {
            var tex = cache.Get(image.Texture);
            var src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
            dest.Width *= fill;
            Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, c);
            return;
        }
        switch (image.Shape)
        {
            case ImageShape.Rounded:
            case ImageShape.Circle:
                bool clip = fill < 1f;
                if (clip) Raylib.BeginScissorMode((int)dest.X, (int)dest.Y, (int)MathF.Ceiling(dest.Width * fill), (int)MathF.Ceiling(dest.Height) + 1);
                if (image.Shape == ImageShape.Circle)
                    Raylib.DrawEllipse((int)(dest.X + dest.Width * 0.5f), (int)(dest.Y + dest.Height * 0.5f), dest.Width * 0.5f, dest.Height * 0.5f, c);
                else
                {
                    float radius = image.CornerRadius * node.Scale.Y;
                    float roundness = Math.Clamp(2f * radius / MathF.Min(dest.Width, dest.Height), 0f, 1f);
                    Raylib.DrawRectangleRounded(dest, roundness, 8, c);
                }
                if (clip) Raylib.EndScissorMode();
                break;
            default:
                dest.Width *= fill;
                Raylib.DrawRectangleRec(dest, c);
                break;
        }
    }

    private void DrawLabel(in UiNode node, Label label, int screenHeight)
    {
        float size = label.FontSize * node.TextScale;
        if (size < 1f || label.Color.A <= 0f) return;
        var e = labels.Find(label);
        if (e == null) return;
        float k = size / e.Size;
        var textSize = e.TextSize * k;
        var r = node.DrawRect;
        float x = label.Alignment switch
        {
            TextAlign.Left => r.Min.X,
            TextAlign.Right => r.Max.X - textSize.X,
            _ => r.Center.X - textSize.X * 0.5f,
        };
        float top = screenHeight - (r.Center.Y + textSize.Y * 0.5f);
        float pad = e.Pad * k;
        var dest = new Rectangle(MathF.Round(x - pad), MathF.Round(top - pad), e.Slot.Width * k, e.Slot.Height * k);
        Raylib.DrawTexturePro(labels.Texture, e.Source, dest, Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, RaylibConvert.ToByte(label.Color.A)));
    }

    /// <summary>
    /// A line in the game's font straight onto the screen (top-left origin, pixels), for the hosts' own overlays
    /// (the replay viewer's help, the instant replay's banner), which are not part of any scene's UI.
    /// </summary>
    public void Text(string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(font, text, topLeft, size, size / 24f, color);

    public Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(font, text, size, size / 24f);

    public void Dispose()
    {
        labels.Dispose();
        if (ownsFont) Raylib.UnloadFont(font);
    }
}
