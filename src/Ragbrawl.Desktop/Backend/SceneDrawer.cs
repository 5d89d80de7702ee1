using System.Numerics;
using Raylib_cs;
using Ragbrawl.Platform;
using PMaterial = Ragbrawl.Platform.Material;
using PTexture = Ragbrawl.Platform.Texture;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// Draws a scene's 3D view through its main camera: lit meshes (opaque, then transparent back to front), soft blob
/// shadows on the floor, and particle billboards. Reads only the scene's render registry; allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private const float BlobLift = 0.03f;
    private const float BlobStrength = 0.5f;
    /// <summary>Height above the floor at which a blob has faded out.</summary>
    private const float BlobFadeHeight = 2.5f;

    private readonly GpuCache cache;
    private readonly LitShader vertexLit;
    private readonly LitShader? shadowed;
    private readonly ShadowMap? shadowMap;
    private readonly int locLightVP, locShadowMap, locShadowTexel;
    private LitShader current;
    private Raylib_cs.Material material;
    private readonly Texture2D white;
    private readonly Texture2D blob;
    private readonly bool destinationAlpha;
    private Renderer[] transparent = new Renderer[32];
    private float[] transparentDepth = new float[32];
    private Blob[] blobs = new Blob[128];
    // Opaque meshes drawn alike (one mesh, one material) go in one instanced draw: a floor of tiles, the fighters'
    // limbs of one colour. The batches stay from frame to frame, so after the first frames grouping allocates nothing.
    private readonly LitShader instanced;
    private readonly Dictionary<BatchKey, Batch> batches = new();
    private readonly List<Batch> batchOrder = new();

    private readonly record struct BatchKey(Ragbrawl.Platform.Mesh Mesh, Rgba Color, PTexture? Texture, bool Lit, Vector2 Offset, Vector2 Scale);

    private sealed class Batch
    {
        public required Ragbrawl.Platform.Mesh Mesh;
        public required PMaterial Material;
        public Matrix4x4[] Matrices = new Matrix4x4[8];
        public int Count;
        public bool Listed;
    }

    private record struct Blob(float X, float Z, float RadiusX, float RadiusZ, float Strength);

    public SceneDrawer(GpuCache cache, bool destinationAlpha, bool useShadowMap)
    {
        this.cache = cache;
        this.destinationAlpha = destinationAlpha;
        vertexLit = new LitShader(Shaders.LitVertex, Shaders.LitFragment);
        current = vertexLit;
        instanced = new LitShader(Shaders.LitInstancedVertex, Shaders.LitFragment);
        var instancedShader = instanced.Shader;
        // Raylib hands each copy's matrix to the model matrix's location, as an attribute.
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        if (useShadowMap)
        {
            var map = new ShadowMap();
            if (map.Ok)
            {
                shadowMap = map;
                shadowed = new LitShader(Shaders.ShadowedVertex, Shaders.ShadowedFragment);
                locLightVP = shadowed.Location("lightVP");
                locShadowMap = shadowed.Location("shadowMap");
                locShadowTexel = shadowed.Location("shadowTexel");
            }
            else map.Dispose();
        }
        material = Raylib.LoadMaterialDefault();
        material.Shader = vertexLit.Shader;
        white = material.Maps[0].Texture;
        blob = cache.Get(BlobTexture());
    }

    public Shader LitShader => vertexLit.Shader;

    /// <summary>Shadows come from the shadow map (the quality setting, where a GPU draws) rather than blobs.</summary>
    public bool HasShadowMap => shadowMap != null;

    /// <summary>Blob shadows gather in the framebuffer's alpha (there is one); the frame must start with alpha 0.</summary>
    public bool UsesDestinationAlpha => destinationAlpha && BlobShadows && shadowMap == null;

    /// <summary>Switches for measuring what each layer costs.</summary>
    internal bool BlobShadows { get; set; } = true;
    internal bool ParticlesOn { get; set; } = true;
    internal bool Batching { get; set; } = true;

    /// <summary>Draws the 3D view at the poses <see cref="RenderRegistry.PrepareDraw"/> made; call between BeginDrawing and EndDrawing, before the UI.</summary>
    public void Draw(Scene scene, Camera camera, int width, int height, ref DrawStats stats)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        var sun = scene.Render.Sun;
        bool mapped = shadowMap != null && shadowMap.Render(scene, LightOf(sun).Direction, cache);
        current = mapped ? shadowed! : vertexLit;
        material.Shader = current.Shader;
        BeginCamera(camera, width, height);
        SetLight(sun);
        if (mapped) BindShadowMap();
        // The shadow map's shader draws one mesh at a time; the vertex-lit one batches.
        bool batching = !mapped && Batching;
        if (batching)
        {
            var (dir, colour, ambient) = LightOf(sun);
            instanced.SetLight(dir, colour, ambient);
        }

        var renderers = scene.Render.Renderers;
        int transparentCount = 0;
        // Opaque meshes leave 0 in the destination alpha, where the blob shadows gather their strength.
        if (destinationAlpha && BlobShadows) Blend(GlConst.SrcAlpha, GlConst.OneMinusSrcAlpha, GlConst.Zero, GlConst.Zero, GlConst.FuncAdd, GlConst.FuncAdd);
        var eye = camera.Transform.Position;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Material.IsTransparent)
            {
                if (transparentCount == transparent.Length)
                {
                    Array.Resize(ref transparent, transparentCount * 2);
                    Array.Resize(ref transparentDepth, transparentCount * 2);
                }
                transparent[transparentCount] = r;
                transparentDepth[transparentCount] = -Vector3.DistanceSquared(eye, r.Transform.Position);
                transparentCount++;
                continue;
            }
            if (batching) AddToBatch(r);
            else DrawRenderer(r, ref stats);
        }
        if (batching) DrawBatches(ref stats);

        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (BlobShadows && !mapped) DrawBlobs(scene, ref stats);

        if (transparentCount > 0)
        {
            // Far to near (keys are negative squared distances): blending needs what is behind drawn first.
            Array.Sort(transparentDepth, transparent, 0, transparentCount);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++) DrawRenderer(transparent[i], ref stats);
            Rlgl.EnableDepthMask();
            Array.Clear(transparent, 0, transparentCount);
        }

        if (ParticlesOn) DrawParticles(scene, camera, ref stats);

        Rlgl.DrawRenderBatchActive();
        if (mapped)
        {
            Rlgl.ActiveTextureSlot(ShadowMap.Slot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        stats.DrawCalls++;
        Rlgl.SetCullFace(GlConst.CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>Loads the camera's mirrored projection; the mirror turns front faces round, so culling flips with it.</summary>
    public static void BeginCamera(Camera camera, int width, int height)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(camera.ProjectionMatrix(aspect)));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlConst.CullFront);
    }

    public void SetLight(Light? light)
    {
        var (dir, colour, ambient) = LightOf(light);
        current.SetLight(dir, colour, ambient);
    }

    private static (Vector3 Direction, Vector3 Colour, Vector3 Ambient) LightOf(Light? light)
    {
        Vector3 dir, colour, ambient;
        if (light != null)
        {
            dir = light.Direction;
            var c = light.Color;
            colour = new Vector3(c.R, c.G, c.B) * light.Intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }
        else
        {
            // No light in the scene: a plain top light, so nothing is pitch black.
            dir = new Vector3(-0.3f, -1f, 0.4f);
            colour = new Vector3(0.7f);
            ambient = new Vector3(0.35f);
        }
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY;
        return (dir, colour, ambient);
    }

    private void BindShadowMap()
    {
        var shader = shadowed!.Shader;
        Raylib.SetShaderValueMatrix(shader, locLightVP, RaylibConvert.ToRaylib(shadowMap!.LightViewProjection));
        Raylib.SetShaderValue(shader, locShadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        Rlgl.EnableShader(shader.Id);
        int slot = ShadowMap.Slot;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(shadowMap.DepthTexture);
        Rlgl.SetUniform(locShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>One mesh with one material, as the bare bench loop draws it too.</summary>
    public void DrawMesh(Ragbrawl.Platform.Mesh mesh, PMaterial m, in Matrix4x4 world)
    {
        var gpu = cache.Get(mesh);
        material.Maps[0].Color = RaylibConvert.ToColor(m.Color);
        material.Maps[0].Texture = m.MainTexture != null ? cache.Get(m.MainTexture) : white;
        var offset = m.MainTextureOffset;
        current.SetSurface(m.Lit, new Vector4(offset.X, offset.Y, m.TextureScale.X, m.TextureScale.Y));
        Raylib.DrawMesh(gpu, material, RaylibConvert.ToRaylib(world));
    }

    private void AddToBatch(Renderer r)
    {
        if (r.Mesh.TriangleCount == 0) return;
        var m = r.Material;
        var key = new BatchKey(r.Mesh, m.Color, m.MainTexture, m.Lit, m.MainTextureOffset, m.TextureScale);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Mesh = r.Mesh, Material = m };
            batches.Add(key, batch);
        }
        if (!batch.Listed)
        {
            batch.Listed = true;
            batch.Material = m;
            batchOrder.Add(batch);
        }
        if (batch.Count == batch.Matrices.Length) Array.Resize(ref batch.Matrices, batch.Count * 2);
        batch.Matrices[batch.Count++] = RaylibConvert.ToRaylib(r.DrawMatrix);
    }

    /// <summary>Each batch in the order its first mesh came: a lone mesh as it always is, several in one instanced draw.</summary>
    private void DrawBatches(ref DrawStats stats)
    {
        foreach (var batch in batchOrder)
        {
            var m = batch.Material;
            if (batch.Count == 1) DrawMesh(batch.Mesh, m, Matrix4x4.Transpose(batch.Matrices[0]));
            else
            {
                material.Shader = instanced.Shader;
                material.Maps[0].Color = RaylibConvert.ToColor(m.Color);
                material.Maps[0].Texture = m.MainTexture != null ? cache.Get(m.MainTexture) : white;
                var offset = m.MainTextureOffset;
                instanced.SetSurface(m.Lit, new Vector4(offset.X, offset.Y, m.TextureScale.X, m.TextureScale.Y));
                Raylib.DrawMeshInstanced(cache.Get(batch.Mesh), material, batch.Matrices, batch.Count);
                material.Shader = current.Shader;
            }
            stats.Meshes += batch.Count;
            stats.DrawCalls++;
            batch.Count = 0;
            batch.Listed = false;
        }
        batchOrder.Clear();
        // A colour that changes from frame to frame (a tint fading) makes a new batch each frame: start over now and
        // then rather than keep them all.
        if (batches.Count > MaxBatches) batches.Clear();
    }

    private const int MaxBatches = 512;

    private void DrawRenderer(Renderer r, ref DrawStats stats)
    {
        if (r.Mesh.TriangleCount == 0) return;
        DrawMesh(r.Mesh, r.Material, r.DrawMatrix);
        stats.Meshes++;
        stats.DrawCalls++;
    }

    /// <summary>
    /// A soft disc under each shadow-casting renderer that stands above the floor. Overlapping discs take the darkest
    /// of them rather than adding up (the shadow strength is gathered in the destination alpha, which the opaque
    /// meshes left at 0, with a max blend, then applied once while the alpha goes back to 0), so a fighter's fifteen
    /// pieces make one shadow and not a black hole.
    /// </summary>
    private void DrawBlobs(Scene scene, ref DrawStats stats)
    {
        var renderers = scene.Render.Renderers;
        float plane = scene.Render.ShadowPlaneHeight;
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Material.IsTransparent) continue;
            var (lo, hi) = r.DrawBounds;
            // Things that reach into the floor are the floor (or part of it): no blob.
            if (lo.Y < plane - 0.01f) continue;
            float strength = BlobStrength * Math.Clamp(1f - (lo.Y - plane) / BlobFadeHeight, 0f, 1f);
            if (strength <= 0.01f) continue;
            // An oval as long and wide as the thing's footprint: a round disc under a long plank spread a dark cloud
            // metres beyond its ends.
            float rx = 0.75f * (hi.X - lo.X) + 0.1f, rz = 0.75f * (hi.Z - lo.Z) + 0.1f;
            if (n == blobs.Length) Array.Resize(ref blobs, n * 2);
            blobs[n++] = new Blob((lo.X + hi.X) * 0.5f, (lo.Z + hi.Z) * 0.5f, rx, rz, strength);
        }
        stats.Blobs = n;
        if (n == 0) return;

        float y = plane + BlobLift;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (destinationAlpha)
        {
            Rlgl.ColorMask(false, false, false, true);
            Blend(GlConst.Zero, GlConst.One, GlConst.One, GlConst.One, GlConst.FuncAdd, GlConst.Max);
            BlobQuads(n, y, blob.Id, true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
            Blend(GlConst.Zero, GlConst.OneMinusDstAlpha, GlConst.Zero, GlConst.Zero, GlConst.FuncAdd, GlConst.FuncAdd);
            BlobQuads(n, y, white.Id, false);
            Rlgl.DrawRenderBatchActive();
            stats.DrawCalls += 2;
        }
        else
        {
            // No alpha channel to gather in: plain darkening discs (overlaps get darker).
            Rlgl.SetBlendMode(BlendMode.Alpha);
            BlobQuads(n, y, blob.Id, true, black: true);
            Rlgl.DrawRenderBatchActive();
            stats.DrawCalls++;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Blend(int srcRgb, int dstRgb, int srcAlpha, int dstAlpha, int eqRgb, int eqAlpha)
    {
        Rlgl.SetBlendFactorsSeparate(srcRgb, dstRgb, srcAlpha, dstAlpha, eqRgb, eqAlpha);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private void BlobQuads(int n, float y, uint texture, bool withStrength, bool black = false)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(GlConst.Quads);
        for (int i = 0; i < n; i++)
        {
            var b = blobs[i];
            byte a = withStrength ? RaylibConvert.ToByte(b.Strength) : (byte)0;
            byte c = black ? (byte)0 : (byte)255;
            Rlgl.Color4ub(c, c, c, a);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.X - b.RadiusX, y, b.Z - b.RadiusZ);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X - b.RadiusX, y, b.Z + b.RadiusZ);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X + b.RadiusX, y, b.Z + b.RadiusZ);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X + b.RadiusX, y, b.Z - b.RadiusZ);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(Scene scene, Camera camera, ref DrawStats stats)
    {
        var systems = scene.Render.ParticleSystems;
        // A moment shown again brings its own particles.
        bool recorded = scene.Render.ShowsRecorded;
        int total = recorded ? scene.Render.RecordedParticles.Length : 0;
        for (int i = 0; i < systems.Count && !recorded; i++) total += systems[i].ParticleCount;
        stats.Particles = total;
        if (total == 0) return;

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The blob's soft disc: every extra texture costs a software renderer more than the particles themselves.
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(GlConst.Quads);
        if (recorded)
            foreach (ref readonly var p in scene.Render.RecordedParticles) Billboard(p.Position, p.HalfSize, p.Color, right, up);
        for (int s = 0; s < systems.Count && !recorded; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float h = ps.SizeOf(p) * 0.5f;
                if (h > 0f) Billboard(p.Position, h, ps.ColorOf(p), right, up);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        stats.DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Billboard(Vector3 q, float h, Rgba colour, Vector3 right, Vector3 up)
    {
        var c = RaylibConvert.ToColor(colour);
        var r = right * h;
        var u = up * h;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 1); Vertex(q - r - u);
        Rlgl.TexCoord2f(1, 1); Vertex(q + r - u);
        Rlgl.TexCoord2f(1, 0); Vertex(q + r + u);
        Rlgl.TexCoord2f(0, 0); Vertex(q - r + u);
    }

    /// <summary>Full strength over the inner third, then a smooth fall to nothing at the rim.</summary>
    private static PTexture BlobTexture()
    {
        const int size = 64;
        var px = new Rgba[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.35f) / 0.65f, 0f, 1f);
                px[y * size + x] = Rgba.White.WithAlpha(1f - t * t * (3f - 2f * t));
            }
        return new PTexture("blob shadow", size, size, px) { Repeat = false };
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public void Dispose()
    {
        // The material's maps belong to Raylib's default material; only our shaders and the map are ours to free.
        vertexLit.Dispose();
        instanced.Dispose();
        shadowed?.Dispose();
        shadowMap?.Dispose();
    }
}
