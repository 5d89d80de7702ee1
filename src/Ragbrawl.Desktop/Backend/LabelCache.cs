using System.Numerics;
using Raylib_cs;
using Ragbrawl.Platform;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// Each label's text with its outline, drawn once into a shared atlas texture and then shown as one quad; a label is
/// drawn again only when its text, colours or size bucket change. On a software renderer the outline's eight copies
/// of the text cost more than the rest of the UI, and so does every extra texture a frame samples from, so the atlas
/// also holds the white block that Raylib's shapes are drawn with: the whole UI then samples one texture. The atlas
/// holds straight (not premultiplied) alpha, so labels blend like the images around them. When it is full it is
/// wiped and the labels in view are drawn into it again.
/// </summary>
internal sealed unsafe class LabelCache : IDisposable
{
    private const int AtlasWidth = 2048;
    private const int AtlasHeight = 1024;
    /// <summary>Drawn this much larger than needed, so that a growing scale tween does not redraw every frame.</summary>
    private const float Headroom = 1.15f;
    private const int EvictAfterFrames = 120;
    private const int WhiteBlock = 4;

    private static readonly Vector2[] outlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private readonly Dictionary<Label, Entry> entries = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<Label> stale = new(16);
    private readonly List<(int Y, int Height, int X)> shelves = new(32);
    private readonly RenderTexture2D atlas;
    private readonly Texture2D defaultShapes;
    private int nextShelfY;
    private long frame;
    private int generation;

    public LabelCache()
    {
        atlas = Raylib.LoadRenderTexture(AtlasWidth, AtlasHeight);
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        defaultShapes = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Begin();
        Wipe();
        End();
    }

    public int Redraws { get; private set; }

    public Texture2D Texture => atlas.Texture;

    public sealed class Entry
    {
        public int Generation = -1;
        public Rectangle Slot;
        public string Text = "";
        public Rgba Color;
        public Rgba Outline;
        public float OutlineRatio;
        /// <summary>Font size in pixels the slot was drawn at.</summary>
        public float Size;
        /// <summary>Margin round the text inside the slot, and the text's own size, at <see cref="Size"/>.</summary>
        public float Pad;
        public Vector2 TextSize;
        public long LastUsed;

        /// <summary>The slot as a source rectangle of the atlas texture, flipped (render textures are stored bottom up).</summary>
        public Rectangle Source => new(Slot.X, AtlasHeight - Slot.Y - Slot.Height, Slot.Width, -Slot.Height);
    }

    /// <summary>Brings every label of the draw list up to date; call before anything else is drawn this frame.</summary>
    public void Prepare(ReadOnlySpan<UiNode> nodes, Font font)
    {
        frame++;
        Redraws = 0;
        bool drawing = false;
        for (int pass = 0; pass < 2; pass++)
        {
            int before = generation;
            for (int i = 0; i < nodes.Length && generation == before; i++)
            {
                var label = nodes[i].Label;
                if (label == null) continue;
                float size = label.FontSize * nodes[i].TextScale;
                if (size < 1f) continue;
                if (!entries.TryGetValue(label, out var e))
                {
                    e = new Entry();
                    entries.Add(label, e);
                }
                e.LastUsed = frame;
                var text = label.Text ?? "";
                var opaque = label.Color.WithAlpha(1f);
                float ratio = label.Outline.A > 0f && label.FontSize > 0f ? label.OutlineWidth / label.FontSize : 0f;
                bool same = e.Generation == generation && e.Text == text && e.Color == opaque && e.Outline == label.Outline
                            && e.OutlineRatio == ratio && size <= e.Size && size >= e.Size * 0.5f;
                if (same || text.Length == 0) continue;
                if (!drawing)
                {
                    Begin();
                    drawing = true;
                }
                // A full atlas is wiped, and the pass starts again so that earlier labels get their slots back.
                if (!Redraw(e, label, text, opaque, ratio, size * Headroom, font, mayWipe: pass == 0) && pass == 0) break;
            }
            if (generation == before) break;
        }
        if (drawing) End();
        if (frame % 30 == 0) Evict();
    }

    /// <summary>The label's slot, or null when it has none (empty, too small, or too big for the atlas).</summary>
    public Entry? Find(Label label) => entries.TryGetValue(label, out var e) && e.Generation == generation ? e : null;

    private void Begin()
    {
        // The atlas cannot be a shapes texture while it is drawn into.
        Raylib.SetShapesTexture(defaultShapes, new Rectangle(0, 0, 1, 1));
        Raylib.BeginTextureMode(atlas);
    }

    private void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        UseAsShapes();
    }

    /// <summary>Raylib's shapes sample the white block in the atlas's top-left corner (rows are stored bottom up).</summary>
    private void UseAsShapes() => Raylib.SetShapesTexture(atlas.Texture, new Rectangle(1, AtlasHeight - WhiteBlock + 1, 2, 2));

    private bool Redraw(Entry e, Label label, string text, Rgba colour, float ratio, float size, Font font, bool mayWipe)
    {
        float spacing = size * 0.02f;
        var bytes = label.Utf8();
        fixed (byte* t = bytes)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)t, size, spacing);
            float outline = ratio > 0f ? MathF.Max(1f, ratio * size) : 0f;
            float pad = MathF.Ceiling(outline) + 1f;
            int w = (int)MathF.Ceiling(measured.X + 2f * pad), h = (int)MathF.Ceiling(measured.Y + 2f * pad);
            if (!Allocate(w, h, out var slot))
            {
                e.Generation = -1;
                if (mayWipe) Wipe();
                return false;
            }
            // Clear the slot (a wiped-and-reused region may hold old pixels), then the outline, then the text.
            Blend(GlConst.One, GlConst.Zero, GlConst.One, GlConst.Zero);
            Raylib.DrawRectangleRec(slot, new Color(0, 0, 0, 0));
            var origin = new Vector2(slot.X + pad, slot.Y + pad);
            if (outline > 0f)
            {
                Blend(GlConst.One, GlConst.Zero, GlConst.One, GlConst.OneMinusSrcAlpha);
                var oc = RaylibConvert.ToColor(label.Outline);
                foreach (var d in outlineDirections) Raylib.DrawTextEx(font, (sbyte*)t, origin + d * outline, size, spacing, oc);
                Blend(GlConst.SrcAlpha, GlConst.OneMinusSrcAlpha, GlConst.One, GlConst.OneMinusSrcAlpha);
            }
            else Blend(GlConst.One, GlConst.Zero, GlConst.One, GlConst.OneMinusSrcAlpha);
            Raylib.DrawTextEx(font, (sbyte*)t, origin, size, spacing, RaylibConvert.ToColor(colour));
            Rlgl.DrawRenderBatchActive();
            e.Slot = slot;
            e.Pad = pad;
            e.TextSize = measured;
        }
        Redraws++;
        e.Generation = generation;
        e.Text = text;
        e.Color = colour;
        e.Outline = label.Outline;
        e.OutlineRatio = ratio;
        e.Size = size;
        return true;
    }

    /// <summary>Shelf packing: rows of similar height, filled left to right.</summary>
    private bool Allocate(int w, int h, out Rectangle slot)
    {
        slot = default;
        if (w > AtlasWidth || h > AtlasHeight - WhiteBlock) return false;
        for (int i = 0; i < shelves.Count; i++)
        {
            var (y, height, x) = shelves[i];
            if (height >= h && height <= h + h / 2 + 4 && x + w <= AtlasWidth)
            {
                shelves[i] = (y, height, x + w + 1);
                slot = new Rectangle(x, y, w, h);
                return true;
            }
        }
        if (nextShelfY + h > AtlasHeight) return false;
        shelves.Add((nextShelfY, h, w + 1));
        slot = new Rectangle(0, nextShelfY, w, h);
        nextShelfY += h + 1;
        return true;
    }

    /// <summary>Empties the atlas but for the white block; call while drawing into it.</summary>
    private void Wipe()
    {
        generation++;
        shelves.Clear();
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.DrawRectangle(0, 0, WhiteBlock, WhiteBlock, Color.White);
        Rlgl.DrawRenderBatchActive();
        // The white block sits where the first shelf would.
        nextShelfY = WhiteBlock + 1;
    }

    private static void Blend(int srcRgb, int dstRgb, int srcAlpha, int dstAlpha)
    {
        Rlgl.SetBlendFactorsSeparate(srcRgb, dstRgb, srcAlpha, dstAlpha, GlConst.FuncAdd, GlConst.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private void Evict()
    {
        foreach (var (label, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) stale.Add(label);
        foreach (var label in stale) entries.Remove(label);
        stale.Clear();
    }

    public void Dispose()
    {
        Raylib.SetShapesTexture(defaultShapes, new Rectangle(0, 0, 1, 1));
        Raylib.UnloadRenderTexture(atlas);
        entries.Clear();
    }
}
