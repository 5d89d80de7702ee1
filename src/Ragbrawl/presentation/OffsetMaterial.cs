using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Scrolls the main texture of its mesh renderer's material along x at 0.33 texture widths a second, holding
/// the y offset at 0 (conveyor belts, scrolling signs).
/// </summary>
public class OffsetMaterial : Behaviour
{
    public static readonly TextureSlot Slot = TextureSlot.Main;
    public const float WidthsPerSecond = 0.33f;

    private MeshRenderer? meshRenderer;

    protected override void Start() => meshRenderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        // The material is read each frame, since the scene may swap it.
        var material = (meshRenderer ??= GetComponent<MeshRenderer>())?.Material;
        if (material == null) return;
        var offset = material.GetTextureOffset(Slot);
        material.SetTextureOffset(Slot, new Vector2(offset.X + Time.DeltaTime * WidthsPerSecond, 0f));
    }
}
