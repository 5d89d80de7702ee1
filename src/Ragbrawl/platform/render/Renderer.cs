using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Draws a mesh with its object's transform while enabled and active. Each renderer owns its material instances:
/// a clone gets copies, so recolouring one never recolours another.
/// </summary>
public abstract class Renderer : Behaviour
{
    // The first material, and the array of all of them once someone asks for it: nearly every renderer has one
    // material, and a scene has hundreds of renderers.
    private Material material = new();
    private Material[]? materials;

    /// <summary>What is drawn; shared between renderers, never copied.</summary>
    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>The first material; the one the mesh is drawn with.</summary>
    public Material Material
    {
        get => material;
        set
        {
            material = value;
            if (materials != null) materials[0] = value;
        }
    }

    /// <summary>The renderer's own material instances; an empty array stands for one default material.</summary>
    public Material[] Materials
    {
        get => materials ??= [material];
        set
        {
            materials = value.Length > 0 ? value : [new Material()];
            material = materials[0];
        }
    }

    /// <summary>Throws a shadow: a soft blob on the floor below it, and into the shadow map where that is on.</summary>
    public bool CastShadows { get; set; } = true;

    private Rigidbody? drawBody;
    private int drawStructure = -1;
    private int drawBodies = -1;
    private int shownIndex;
    private int shownPass = -1;

    /// <summary>The mesh's bounds in world space (an axis-aligned box around the transformed local bounds).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds => BoundsUnder(Transform.LocalToWorldMatrix);

    /// <summary>
    /// The world matrix to draw with this frame: the transform's, carried along with the body it rides on from that
    /// body's last step pose to its blended one (see <see cref="RenderRegistry.PrepareDraw"/>). The game's own
    /// transforms are never changed by it.
    /// </summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            var render = Scene.Render;
            if (shownPass == render.DrawPass && render.ShowsRecorded) return render.ShownMatrix(shownIndex);
            var m = Transform.LocalToWorldMatrix;
            var rb = DrawBody();
            if (rb != null && rb.draw.Pass == render.DrawPass && rb.draw.Moved) m *= rb.draw.Correction;
            return m;
        }
    }

    /// <summary>Drawn this pass at the recorded matrix <paramref name="index"/> of a moment shown again (<see cref="PoseHistory.Show"/>).</summary>
    internal void ShowAt(int index, RenderRegistry registry)
    {
        shownIndex = index;
        shownPass = registry.DrawPass;
    }

    /// <summary><see cref="WorldBounds"/> at the pose drawn this frame.</summary>
    public (Vector3 Min, Vector3 Max) DrawBounds => BoundsUnder(DrawMatrix);

    /// <summary>The nearest simulated body at or above the renderer, looked up again only when the hierarchy or the set of bodies changed.</summary>
    private Rigidbody? DrawBody()
    {
        var scene = Scene;
        if (drawStructure != scene.structureVersion || drawBodies != scene.Physics.bodiesVersion)
        {
            drawStructure = scene.structureVersion;
            drawBodies = scene.Physics.bodiesVersion;
            drawBody = RenderRegistry.NearestBody(Transform);
        }
        return drawBody;
    }

    private (Vector3 Min, Vector3 Max) BoundsUnder(in Matrix4x4 m)
    {
        var (lo, hi) = (Mesh.BoundsMin, Mesh.BoundsMax);
        var centre = Vector3.Transform((lo + hi) * 0.5f, m);
        var e = (hi - lo) * 0.5f;
        // Extent of a transformed box: the absolute matrix applied to the half sizes.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return (centre - ext, centre + ext);
    }

    protected override void OnEnable() => Scene.Render.Add(this);

    protected override void OnDisable() => Scene.Render.Remove(this);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // The clone gave the copy the template's instances (in an array of its own, if there is one).
        material = material.Copy();
        if (materials != null)
        {
            materials[0] = material;
            for (int i = 1; i < materials.Length; i++) materials[i] = materials[i].Copy();
        }
        drawBody = null;
        drawStructure = drawBodies = -1;
        shownPass = -1;
    }
}
