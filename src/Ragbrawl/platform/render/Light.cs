using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>The scene's directional light, shining along its transform's +Z, with the ambient light. The first enabled one is used.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Colour of the direct light.</summary>
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Multiplies <see cref="Color"/>; 1 is a plain sunny light.</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>Light that reaches every surface, facing the light or not (and in shadow).</summary>
    public Rgba Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Scene.Render.Add(this);

    protected override void OnDisable() => Scene.Render.Remove(this);
}
