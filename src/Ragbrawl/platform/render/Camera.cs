using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// A perspective camera looking along its transform's +Z with the transform's +Y up. The main camera is the first
/// enabled camera whose object is tagged "MainCamera". The view is mirrored so that +X shows on the right of a camera
/// that looks along +Z; drawing and <see cref="WorldToScreenPoint(Vector3)"/> share <see cref="ProjectionMatrix"/>, so both agree.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Nearest distance drawn, in metres along the view.</summary>
    public float NearClip { get; set; } = 0.1f;
    /// <summary>Farthest distance drawn, in metres along the view.</summary>
    public float FarClip { get; set; } = 200f;
    /// <summary>What the screen is cleared to behind the scene.</summary>
    public Rgba Background { get; set; } = new(0.45f, 0.62f, 0.85f);

    /// <summary>
    /// A world offset of the eye for this frame's view only (a camera shake): the transform, and so everything the game
    /// reads of the camera, stays where it is.
    /// </summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>World to view space (right-handed, looking down view −Z), row-vector convention of System.Numerics.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var eye = t.Position + ShakeOffset;
            return Matrix4x4.CreateLookAt(eye, eye + t.Forward, t.Up);
        }
    }

    /// <summary>
    /// View to clip space for OpenGL (depth −1 to 1), with x negated: plain right-handed drawing would show world +X
    /// on the left of a camera looking along +Z, which is not how the game's numbers read.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        float near = MathF.Max(NearClip, 1e-4f);
        float far = MathF.Max(FarClip, near * 1.001f);
        float f = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Mathx.Deg2Rad * 0.5f);
        return new Matrix4x4(
            -f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>World to clip space for a screen of the given aspect ratio.</summary>
    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>Screen position in pixels of a world point (origin bottom left, y up) on the engine's screen; z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Scene.Engine.Screen);

    /// <summary>Screen position in pixels of a world point on a screen of the given size; z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, ScreenSize screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(screen.Aspect));
        // A point in the camera's plane has no projection; keep it finite rather than NaN.
        float w = MathF.Abs(clip.W) < 1e-6f ? (clip.W < 0 ? -1e-6f : 1e-6f) : clip.W;
        return new Vector3(
            (clip.X / w * 0.5f + 0.5f) * screen.Width,
            (clip.Y / w * 0.5f + 0.5f) * screen.Height,
            clip.W);
    }

    /// <summary>The scene's main camera, or null.</summary>
    public static Camera? Main(Scene scene) => scene.Render.MainCamera;

    protected override void OnEnable() => Scene.Render.Add(this);

    protected override void OnDisable() => Scene.Render.Remove(this);
}
