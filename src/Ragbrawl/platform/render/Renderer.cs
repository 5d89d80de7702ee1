namespace Ragbrawl.Platform;

/// <summary>Draws a mesh with its object's transform. Each renderer owns its material instances.</summary>
public abstract class Renderer : Behaviour
{
    private Material[] materials = { new Material() };

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>The first material.</summary>
    public Material Material
    {
        get => materials[0];
        set => materials[0] = value;
    }

    public Material[] Materials
    {
        get => materials;
        set => materials = value.Length > 0 ? value : new[] { new Material() };
    }

    public bool CastShadows { get; set; } = true;

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // A copy gets its own materials, so recolouring a torn-off limb leaves the template alone.
        var copies = new Material[materials.Length];
        for (int i = 0; i < copies.Length; i++) copies[i] = materials[i].Copy();
        materials = copies;
    }
}
