using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// How a renderer's surface looks: a colour (with alpha) and an optional texture with an offset per texture slot.
/// Each renderer owns its instances; <see cref="Copy"/> makes an independent one.
/// </summary>
public sealed class Material
{
    // Offsets by slot number; a slot never set reads zero.
    private Vector2[]? offsets;

    public string Name { get; set; } = "Material";
    /// <summary>Multiplies the texture (or is the colour, without one); alpha below 1 draws it transparent.</summary>
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>The texture of the "_MainTex" slot; null for the plain colour.</summary>
    public Texture? MainTexture { get; set; }
    /// <summary>Lit by the scene's light (true) or flat colour (false).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Texture repeats across the mesh's 0–1 coordinates (the main slot's tiling).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn after the opaque meshes, blended, when the colour's alpha is below 1.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>The offset of a texture slot (<see cref="TextureSlot.Main"/> is the one drawn); zero for a slot never set.</summary>
    public Vector2 GetTextureOffset(TextureSlot slot) => offsets != null && slot.Index < offsets.Length ? offsets[slot.Index] : Vector2.Zero;

    /// <summary>Sets a slot's offset in texture widths and heights; <see cref="TextureSlot.Main"/> moves the drawn texture.</summary>
    public void SetTextureOffset(TextureSlot slot, Vector2 offset)
    {
        if (offsets == null || slot.Index >= offsets.Length) Array.Resize(ref offsets, slot.Index + 1);
        offsets[slot.Index] = offset;
    }

    /// <summary>The main texture's offset, in texture widths and heights.</summary>
    public Vector2 MainTextureOffset => GetTextureOffset(TextureSlot.Main);

    /// <summary>An independent copy: changing it leaves this one alone.</summary>
    public Material Copy()
    {
        var m = (Material)MemberwiseClone();
        m.offsets = (Vector2[]?)offsets?.Clone();
        return m;
    }
}
