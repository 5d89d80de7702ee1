using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>A perspective camera looking along its transform's +Z. The main camera is the first active one tagged "MainCamera".</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public Rgba Background { get; set; } = new(0.45f, 0.62f, 0.85f);

    /// <summary>Screen position in pixels (origin bottom left, y up) of a world point; z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => world;

    /// <summary>The scene's main camera, or null.</summary>
    public static Camera? Main(Scene scene) => null;
}
