using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using PCamera = Ragbrawl.Platform.Camera;

namespace Ragbrawl.Bench;

/// <summary>
/// The window drawing a scene like a full level: 5 fighters of 15 renderers that move every frame, a 20 × 20 m
/// arena with 30 props, 40 UI elements (health bars placed by world-to-screen every frame), and a particle
/// fountain of about 200. At 1280 × 720 without vsync, on the display in DISPLAY or a private Xvfb (Mesa's software
/// renderer there). Our frame (input, the engine's frame, drawing, swap) is timed in rounds against a bare Raylib
/// loop that draws the same uploaded meshes with the same shader and colours, so the ratio is measured side by side.
/// </summary>
public sealed class RenderSuite : IBenchSuite
{
    private const int WarmupFrames = 120;
    private const int Rounds = 30;
    private const int FramesPerRound = 20;

    public string Name => "render";

    public void Run(BenchReport report)
    {
        var display = PrivateDisplay.Acquire(out var reason);
        if (display == null)
        {
            report.Note($"render: skipped: {reason}");
            return;
        }
        using var host = WindowHost.TryOpen(new WindowOptions { Vsync = false, Resizable = false, FollowSettings = false, Display = display.Name }, out reason);
        if (host == null)
        {
            report.Note($"render: skipped: {reason}");
            return;
        }
        // RAGBRAWL_RENDER_OFF=blobs,particles,ui leaves layers out, to see what each costs.
        var off = Environment.GetEnvironmentVariable("RAGBRAWL_RENDER_OFF") ?? "";
        host.SceneDrawer.BlobShadows = !off.Contains("blobs");
        host.SceneDrawer.ParticlesOn = !off.Contains("particles");
        host.UiOn = !off.Contains("ui");
        var engine = new Engine(BenchArena.Build, new EngineServices { Seed = 1 });
        for (int i = 0; i < WarmupFrames; i++) host.Frame(engine, 1f / 60f, capture: false);
        var bare = new BareLoop(host, engine.Scene);

        var ours = new double[Rounds * FramesPerRound];
        var baseline = new double[Rounds * FramesPerRound];
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(engine, 1f / 60f, capture: false);
                ours[round * FramesPerRound + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < FramesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Frame();
                baseline[round * FramesPerRound + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }

        // RAGBRAWL_RENDER_SHOT=FILE keeps a picture of what was measured.
        if (Environment.GetEnvironmentVariable("RAGBRAWL_RENDER_SHOT") is { Length: > 0 } shot)
            WindowHost.SavePng(host.Frame(engine, 1f / 60f, capture: true)!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), shot);
        var stats = host.LastFrame;
        report.Note($"render: label redraws in the last frame: {host.LabelRedraws}");
        report.Note($"render: {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} on {(display.IsPrivate ? "a private Xvfb" : "DISPLAY " + display.Name)} ({host.GlRenderer ?? "renderer unknown"}, " +
                    $"{(host.HasShadowMap ? "shadow map" : "blob shadows")}), " +
                    $"{stats.Meshes} meshes, {stats.Blobs} blob shadows, {stats.Particles} particles, {stats.UiElements} UI elements, " +
                    $"{Rounds} rounds of {FramesPerRound} frames against the bare loop");
        double median = BenchReport.Quantile(ours, 0.5);
        double bareMedian = BenchReport.Quantile(baseline, 0.5);
        report.Add("render.frame_ms_median", median, "ms", "<= 16.7");
        report.Add("render.frame_ms_p99", BenchReport.Quantile(ours, 0.99), "ms", "<= 25");
        report.Add("render.bare_frame_ms_median", bareMedian, "ms");
        report.Add("render.ratio_to_bare", median / bareMedian, "x", "<= 1.2");
        report.Add("render.draw_calls_per_frame", stats.DrawCalls, "calls");
        report.Add("render.alloc_bytes_per_frame", (double)allocated / ours.Length, "bytes", "0");
        report.Add("render.mesh_uploads", host.MeshUploads, "meshes", "one per mesh");
        RealSceneDrawCalls(report, host);
        DrawPoseProbe.Run(report);
        InstantReplayProbe.Run(report);
    }

    /// <summary>
    /// Draw calls of the real scene in a fight (the autopilot's match 50 s in), with the meshes drawn alike batched
    /// into instanced draws and, side by side, one draw per mesh.
    /// </summary>
    private static void RealSceneDrawCalls(BenchReport report, WindowHost host)
    {
        var store = new KeyValueStore(null, new GameLog());
        var settings = new Ragbrawl.Session.SessionSettings { Autoplay = true, Seed = 7 };
        settings.PrepareStore(store);
        var engine = new Engine(Ragbrawl.Content.GameScene.Build, new EngineServices { Seed = 7, Store = store });
        var runner = new Ragbrawl.Session.SessionRunner(engine, settings);
        while (engine.Time.GameSeconds < 50f && !runner.Done) runner.TimedFrame();
        int Calls(bool batched)
        {
            host.SceneDrawer.Batching = batched;
            Raylib.BeginDrawing();
            host.Draw(engine.Scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            return host.LastFrame.DrawCalls;
        }
        int unbatched = Calls(false), batched = Calls(true);
        report.Note($"render: the real scene 50 s into a match: {host.LastFrame.Meshes} meshes in {batched} draw calls, {unbatched} drawn one by one");
        report.Add("render.real_scene_draw_calls", batched, "calls");
        report.Add("render.real_scene_draw_calls_unbatched", unbatched, "calls");
    }

    /// <summary>The comparison: Raylib's own calls over a fixed list of the scene's meshes, matrices and colours.</summary>
    private sealed unsafe class BareLoop
    {
        private readonly Raylib_cs.Mesh[] meshes;
        private readonly Matrix4x4[] matrices;
        private readonly Color[] colours;
        private readonly PCamera camera;
        private readonly Light? light;
        private readonly SceneDrawer drawer;
        private Raylib_cs.Material material;

        public BareLoop(WindowHost host, Scene scene)
        {
            var renderers = scene.Render.Renderers;
            meshes = new Raylib_cs.Mesh[renderers.Count];
            matrices = new Matrix4x4[renderers.Count];
            colours = new Color[renderers.Count];
            for (int i = 0; i < renderers.Count; i++)
            {
                meshes[i] = host.Cache.Get(renderers[i].Mesh);
                matrices[i] = Matrix4x4.Transpose(renderers[i].Transform.LocalToWorldMatrix);
                var c = renderers[i].Material.Color;
                colours[i] = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
            }
            camera = PCamera.Main(scene)!;
            light = scene.Render.Sun;
            drawer = host.SceneDrawer;
            material = Raylib.LoadMaterialDefault();
            material.Shader = drawer.LitShader;
        }

        public void Frame()
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(115, 158, 217, 255));
            Rlgl.DrawRenderBatchActive();
            var projection = Rlgl.GetMatrixProjection();
            var view = Rlgl.GetMatrixModelview();
            SceneDrawer.BeginCamera(camera, w, h);
            drawer.SetLight(light);
            for (int i = 0; i < meshes.Length; i++)
            {
                material.Maps[0].Color = colours[i];
                Raylib.DrawMesh(meshes[i], material, matrices[i]);
            }
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Raylib.EndDrawing();
        }
    }
}
