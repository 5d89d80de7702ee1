using System.Numerics;
using Raylib_cs;
using Ragbrawl.Platform;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The quality shadow: the depth of the shadow casters as the light sees them, fitted each frame around the casters
/// with a tight near and far range (a wide one turns the depth bias into metres). On a software renderer the
/// per-pixel lookups cost 10–14 ms a frame, so it is on only where a GPU draws.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 2048;
    /// <summary>Texture unit of the map while the scene is drawn; Raylib's material maps use the low ones.</summary>
    public const int Slot = 10;

    private readonly RenderTexture2D target;
    private readonly Shader depth;
    private Raylib_cs.Material material;

    public ShadowMap()
    {
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = depth;
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ok = Rlgl.FramebufferComplete(fbo);
        // No colour attachment: the size fields are what BeginTextureMode sets the viewport from.
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
            Depth = new Texture2D { Id = tex, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    /// <summary>False when the driver refused the depth-only framebuffer: the drawer falls back to blob shadows.</summary>
    public bool Ok { get; }

    /// <summary>World to the light's clip space, row-vector convention.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public uint DepthTexture => target.Depth.Id;

    /// <summary>Renders the casters' depth; false when there is nothing to cast a shadow.</summary>
    public bool Render(Scene scene, Vector3 lightDirection, GpuCache cache)
    {
        var renderers = scene.Render.Renderers;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var allLo = lo;
        var allHi = hi;
        bool any = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var (a, b) = renderers[i].DrawBounds;
            allLo = Vector3.Min(allLo, a);
            allHi = Vector3.Max(allHi, b);
            if (!renderers[i].CastShadows || renderers[i].Material.IsTransparent) continue;
            lo = Vector3.Min(lo, a);
            hi = Vector3.Max(hi, b);
            any = true;
        }
        if (!any) return false;

        var l = Vector3.Normalize(lightDirection);
        var centre = (lo + hi) * 0.5f;
        float reach = Vector3.Distance(allLo, allHi) + 1f;
        var up = MathF.Abs(l.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centre - l * reach, centre, up);
        // Across: the casters (margin for soft edges); along the light: everything, so receivers fall inside.
        var (cl, ch) = BoundsIn(view, lo, hi);
        var (rl, rh) = BoundsIn(view, allLo, allHi);
        float near = MathF.Max(0.01f, -MathF.Max(ch.Z, rh.Z) - 0.5f);
        float far = -MathF.Min(cl.Z, rl.Z) + 0.5f;
        var projection = Ortho(cl.X - 0.5f, ch.X + 0.5f, cl.Y - 0.5f, ch.Y + 0.5f, near, far);
        LightViewProjection = view * projection;

        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        Rlgl.EnableDepthTest();
        // Both faces: closed shapes then cannot leak light through their back faces.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Material.IsTransparent || r.Mesh.TriangleCount == 0) continue;
            Raylib.DrawMesh(cache.Get(r.Mesh), material, RaylibConvert.ToRaylib(r.DrawMatrix));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        return true;
    }

    private static (Vector3 Lo, Vector3 Hi) BoundsIn(Matrix4x4 view, Vector3 lo, Vector3 hi)
    {
        var a = new Vector3(float.MaxValue);
        var b = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var v = Vector3.Transform(corner, view);
            a = Vector3.Min(a, v);
            b = Vector3.Max(b, v);
        }
        return (a, b);
    }

    /// <summary>OpenGL's orthographic projection (depth −1 to 1), row-vector convention.</summary>
    private static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    public void Dispose()
    {
        // Takes the attached depth texture with it.
        Rlgl.UnloadFramebuffer(target.Id);
        Raylib.UnloadShader(depth);
    }
}
