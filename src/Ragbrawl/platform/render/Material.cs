using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// How a renderer's surface looks: a colour (with alpha) and an optional texture with an offset per slot name.
/// Each renderer owns its instances; <see cref="Copy"/> makes an independent one.
/// </summary>
public sealed class Material
{
    private Dictionary<string, Vector2>? offsets;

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

    /// <summary>The slot name the game scrolls: "_MainTex", the main texture.</summary>
    public const string MainTextureSlot = "_MainTex";

    /// <summary>The offset of a texture slot ("_MainTex" is the one drawn); zero for a slot never set.</summary>
    public Vector2 GetTextureOffset(string slot) => offsets != null && offsets.TryGetValue(slot, out var o) ? o : Vector2.Zero;

    /// <summary>Sets a slot's offset in texture widths and heights; "_MainTex" moves the drawn texture.</summary>
    public void SetTextureOffset(string slot, Vector2 offset) => (offsets ??= new(StringComparer.Ordinal))[slot] = offset;

    /// <summary>The main texture's offset, in texture widths and heights.</summary>
    public Vector2 MainTextureOffset => GetTextureOffset(MainTextureSlot);

    /// <summary>An independent copy: changing it leaves this one alone.</summary>
    public Material Copy()
    {
        var m = (Material)MemberwiseClone();
        m.offsets = offsets == null ? null : new Dictionary<string, Vector2>(offsets, StringComparer.Ordinal);
        return m;
    }
}
