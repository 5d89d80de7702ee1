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
    public Rgba Color { get; set; } = Rgba.White;
    public Texture? MainTexture { get; set; }
    /// <summary>Lit by the scene's light (true) or flat colour (false).</summary>
    public bool Lit { get; set; } = true;

    public Vector2 GetTextureOffset(string slot) => offsets != null && offsets.TryGetValue(slot, out var o) ? o : Vector2.Zero;

    public void SetTextureOffset(string slot, Vector2 offset) => (offsets ??= new(StringComparer.Ordinal))[slot] = offset;

    public Material Copy()
    {
        var m = (Material)MemberwiseClone();
        m.offsets = offsets == null ? null : new Dictionary<string, Vector2>(offsets, StringComparer.Ordinal);
        return m;
    }
}
