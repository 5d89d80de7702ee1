using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ragbrawl.Platform;
using PCamera = Ragbrawl.Platform.Camera;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The developer views over the game: F3 shows frames per second and the frame's cost split into physics, logic
/// and drawing (averaged over the last half second); F1 draws colliders, joints, the navigation grid's border and the
/// agents' paths, seen through everything. Both are off at start and cost nothing while off.
/// </summary>
internal sealed class DevView
{
    private const double Window = 0.5;
    private readonly DevViewShapes shapes = new();
    private readonly StringBuiltText text = new();
    private double sumFrame, sumPhysics, sumLogic, sumDraw, sumElapsed;
    private int samples;
    private long drawStarted;
    private long lastFrameEnd;

    public bool ShowStats { get; set; }
    public bool ShowShapes { get; set; }

    /// <summary>Averages shown by F3, in milliseconds; updated twice a second.</summary>
    public (double Fps, double Frame, double Physics, double Logic, double Draw) Shown { get; private set; }

    /// <summary>Segments drawn by the last F1 frame.</summary>
    public int LinesDrawn { get; private set; }

    public void ReadKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) ShowStats = !ShowStats;
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) ShowShapes = !ShowShapes;
    }

    /// <summary>Marks where the frame's drawing begins (after BeginDrawing).</summary>
    public void BeginDraw() => drawStarted = Stopwatch.GetTimestamp();

    /// <summary>After the scene and UI are drawn: folds this frame's costs into the averages and draws what is on.</summary>
    public void EndDraw(Engine engine, int w, int h, in DrawStats stats)
    {
        // The renderer works through its batch lazily: flush it so the drawing's cost lands in this frame's figure.
        if (ShowStats) Rlgl.DrawRenderBatchActive();
        long now = Stopwatch.GetTimestamp();
        double draw = Stopwatch.GetElapsedTime(drawStarted, now).TotalSeconds;
        // Wall time between frames, whatever delta the game was stepped with (a fixed one in watched runs).
        double frame = lastFrameEnd == 0 ? 1.0 / 60 : Stopwatch.GetElapsedTime(lastFrameEnd, now).TotalSeconds;
        lastFrameEnd = now;
        Accumulate(frame, engine.PhysicsSecondsLastFrame, engine.LogicSecondsLastFrame, draw);
        if (ShowShapes) DrawShapes(engine.Scene, w, h);
        if (ShowStats) DrawStatsPanel(engine, stats, w, h);
    }

    private void Accumulate(double frame, double physics, double logic, double draw)
    {
        sumFrame += frame;
        sumPhysics += physics;
        sumLogic += logic;
        sumDraw += draw;
        sumElapsed += frame;
        samples++;
        if (sumElapsed < Window) return;
        Shown = (samples / sumElapsed, sumFrame / samples * 1000, sumPhysics / samples * 1000, sumLogic / samples * 1000, sumDraw / samples * 1000);
        sumFrame = sumPhysics = sumLogic = sumDraw = sumElapsed = 0;
        samples = 0;
    }

    private void DrawShapes(Scene scene, int w, int h)
    {
        var camera = PCamera.Main(scene);
        if (camera == null) return;
        var screen = new ScreenSize(w, h);
        var lines = shapes.Build(scene);
        int drawn = 0;
        foreach (var line in lines)
        {
            var a = camera.WorldToScreenPoint(line.A, screen);
            var b = camera.WorldToScreenPoint(line.B, screen);
            // Behind the eye a point has no place on the screen.
            if (a.Z <= camera.NearClip || b.Z <= camera.NearClip) continue;
            Raylib.DrawLineV(new Vector2(a.X, h - a.Y), new Vector2(b.X, h - b.Y), RaylibConvert.ToColor(line.Color));
            drawn++;
        }
        LinesDrawn = drawn;
    }

    /// <summary>Share of the window's width the F3 panel may take: it stays left of the standing count at the top.</summary>
    public const float StatsWidthShare = 0.34f;

    /// <summary>Where the last F3 panel was drawn, in Raylib's pixels (y down).</summary>
    public Rectangle StatsPanel { get; private set; }

    private void DrawStatsPanel(Engine engine, in DrawStats stats, int w, int h)
    {
        var s = Shown;
        text.Set(string.Create(CultureInfo.InvariantCulture,
            $"{s.Fps:0} fps   frame {s.Frame:0.0} ms\nphysics {s.Physics:0.00} ms   logic {s.Logic:0.00} ms\ndraw {s.Draw:0.00} ms   steps {engine.StepsLastFrame}\nobjects {engine.Scene.ObjectCount}   meshes {stats.Meshes}\nparticles {stats.Particles}   draw calls {stats.DrawCalls}"));
        // 20 px at 720 lines and up, smaller in a small window, and never wider than its share of the width (Raylib's
        // own font stops at 10 px).
        int size = Math.Clamp(h / 36, 10, 20);
        var measured = text.Measure(size);
        float budget = w * StatsWidthShare - 20f;
        if (measured.X > budget && measured.X > 0f)
        {
            size = Math.Max(10, (int)(size * budget / measured.X));
            measured = text.Measure(size);
        }
        StatsPanel = new Rectangle(8, 8, measured.X + 20f, measured.Y + 16f);
        Raylib.DrawRectangleRec(StatsPanel, new Color(0, 0, 0, 170));
        text.Draw(18, 16, size, Color.RayWhite);
    }

    /// <summary>The panel's text, re-encoded only when it changes (twice a second).</summary>
    private sealed unsafe class StringBuiltText
    {
        private string current = "";
        private byte[] utf8 = [0];

        public void Set(string value)
        {
            if (value == current) return;
            current = value;
            utf8 = System.Text.Encoding.UTF8.GetBytes(value + "\0");
        }

        /// <summary>The text's size in pixels at <paramref name="size"/>, as <see cref="Draw"/> lays it out.</summary>
        public Vector2 Measure(int size)
        {
            fixed (byte* p = utf8) return Raylib.MeasureTextEx(Raylib.GetFontDefault(), (sbyte*)p, size, size / 10);
        }

        public void Draw(int x, int y, int size, Color color)
        {
            fixed (byte* p = utf8) Raylib.DrawText((sbyte*)p, x, y, size, color);
        }
    }
}
