using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ragbrawl.Desktop.Hosting;
using Ragbrawl.Platform;
using Ragbrawl.Replays;
using PCamera = Ragbrawl.Platform.Camera;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// Watching a replay in the window: the recorded frames play with their own delta times, as many of them per drawn
/// frame as the speed asks (0.25x to 2x), paused or stepped one at a time; a free camera orbits the fight beside the
/// game's own. The window's keys and mouse drive only the watching: the game gets the recorded input.
/// </summary>
public sealed class ReplayWindowHost : IGameHost
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f];

    /// <summary>The keys in short, on the bar at the bottom.</summary>
    /// <summary>The bar's short line of keys; H (and a pause) shows them all.</summary>
    public const string KeysLine = "Space pause  H all keys  Esc quit";

    /// <summary>The keys as the help panel lists them (shown while paused, and with H), as the README gives them.</summary>
    public static readonly (string Keys, string Does)[] Help =
    [
        ("Space or P", "pause, resume"),
        (". or Right", "one frame on, while paused"),
        ("1  2  3  4", "0.25x  0.5x  1x  2x"),
        ("C", "free camera, and back to the game's own"),
        ("drag, wheel", "orbit and zoom the free camera"),
        ("H", "this list, while playing"),
        ("Esc", "quit"),
    ];

    private readonly WindowOptions options;
    private readonly ReplayPlayback playback;
    private readonly TextWriter stderr;
    private int speed = 2;
    private bool paused;
    private bool help;
    private WindowHost? window;
    private bool freeCamera = Environment.GetEnvironmentVariable("RAGBRAWL_REPLAY_FREE_CAMERA") == "1";
    private float yaw, pitch = 35f, distance = 16f;
    private Vector3 focus;

    public ReplayWindowHost(WindowOptions options, ReplayPlayback playback, TextWriter stderr)
    {
        this.options = options;
        this.playback = playback;
        this.stderr = stderr;
    }

    public int Run(Engine engine, QuitRequest quit)
    {
        using var host = WindowHost.TryOpen(options, out var reason);
        if (host == null)
        {
            stderr.WriteLine($"No display to open the window on ({reason}).");
            return WindowHost.ExitNoDisplay;
        }
        window = host;
        var clock = Stopwatch.StartNew();
        double previous = 0, budget = 0;
        long frames = 0;
        while (!quit.IsRequested)
        {
            if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
            double now = clock.Elapsed.TotalSeconds;
            double real = Math.Min(now - previous, 0.25);
            previous = now;
            ReadKeys();
            if (paused)
            {
                budget = 0;
                if (Raylib.IsKeyPressed(KeyboardKey.Period) || Raylib.IsKeyPressed(KeyboardKey.Right)) StepOne(host);
            }
            else
            {
                // The speed decides how many recorded frames a drawn frame shows; each keeps its own recorded delta time.
                budget += real * Speeds[speed];
                for (int n = 0; budget > 0 && n < 8 && !playback.Done; n++) budget -= StepOne(host);
                if (playback.Done) paused = true;
            }
            bool last = options.Frames is { } limit && frames + 1 >= limit;
            var pixels = Show(host, engine, last && options.ScreenshotPath != null);
            frames++;
            if (pixels != null) WindowHost.SavePng(pixels, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), options.ScreenshotPath!);
            if (last) break;
        }
        return WindowHost.ExitOk;
    }

    private double StepOne(WindowHost host)
    {
        if (!playback.Step()) return 1;
        host.Sound(playback.Engine);
        return Math.Max(playback.Engine.Time.RealDeltaTime, 1e-3);
    }

    private void ReadKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P)) paused = !paused && !playback.Done || !paused && playback.Done;
        for (int i = 0; i < Speeds.Length; i++)
            if (Raylib.IsKeyPressed(KeyboardKey.One + i)) speed = i;
        if (Raylib.IsKeyPressed(KeyboardKey.C)) freeCamera = !freeCamera;
        if (Raylib.IsKeyPressed(KeyboardKey.H)) help = !help;
        if (!freeCamera) return;
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            var d = Raylib.GetMouseDelta();
            yaw += d.X * 0.3f;
            pitch = Math.Clamp(pitch + d.Y * 0.3f, 5f, 85f);
        }
        distance = Math.Clamp(distance * MathF.Pow(0.9f, Raylib.GetMouseWheelMove()), 3f, 60f);
    }

    /// <summary>Draws the frame; the free camera moves the game's camera only while it draws, so play never sees it.</summary>
    private byte[]? Show(WindowHost host, Engine engine, bool capture)
    {
        var camera = PCamera.Main(engine.Scene);
        if (!freeCamera || camera == null) return host.Show(engine, Overlay, capture);
        var t = camera.Transform;
        var (position, rotation) = (t.Position, t.Rotation);
        focus = Vector3.Lerp(focus, FightCentre(engine) ?? position + t.Forward * 12f, 0.1f);
        var look = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        t.SetPositionAndRotation(focus - Vector3.Transform(Vector3.UnitZ, look) * distance, look);
        var pixels = host.Show(engine, Overlay, capture);
        t.SetPositionAndRotation(position, rotation);
        return pixels;
    }

    /// <summary>The middle of the living fighters, or null when there is no match to look at.</summary>
    private static Vector3? FightCentre(Engine engine)
    {
        if (Gamemanager.ea is not { } gm || gm.Scene != engine.Scene) return null;
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var p in gm.Players)
        {
            if (p == null || !p.Life) continue;
            sum += p.Transform.ChildCount > 0 ? p.Transform.GetChild(0).Position : p.Transform.Position;
            n++;
        }
        return n > 0 ? sum / n : null;
    }

    private string line = "";
    private (long Tenths, int State) lineFor = (-1, -1);

    private void Overlay(int w, int h)
    {
        // The bar's text is made again only when what it says changes (a tenth of a second, the state), not every frame.
        long tenths = (long)(playback.Seconds * 10);
        int state = (playback.Done ? 1 : paused ? 2 : 3 + speed) * 2 + (freeCamera ? 1 : 0);
        if (lineFor != (tenths, state))
        {
            lineFor = (tenths, state);
            string shown = playback.Done ? "END" : paused ? "PAUSED" : $"{Speeds[speed]:0.##}x";
            line = $"REPLAY  {Clock(tenths / 10.0)} / {Clock(Recorded())}  {shown}{(freeCamera ? "  FREE CAMERA" : "")}";
        }
        if (window == null) return;
        DrawBar(window, line, w, h);
        if (paused || help) DrawHelp(window, w, h);
    }

    /// <summary>
    /// Where the replay is, on a plate in the bottom-left corner sized to its text: clear of the game's HUD at the top
    /// and of a party's scoreboard in the middle of the bottom edge, in the game's own lettering, scaled with the window.
    /// </summary>
    private static void DrawBar(WindowHost host, string line, int w, int h)
    {
        float k = Math.Clamp(h / 720f, 0.75f, 2f);
        float big = 22f * k, small = 16f * k, pad = 10f * k, margin = 8f * k;
        float width = MathF.Max(host.MeasureText(line, big).X, host.MeasureText(KeysLine, small).X) + 2f * pad;
        float height = big + small + 2.5f * pad;
        float left = margin, top = h - height - margin;
        Raylib.DrawRectangleRounded(new Rectangle(left, top, MathF.Min(width, w - 2f * margin), height), 0.25f, 8, new Color(0, 0, 0, 160));
        host.Text(line, new Vector2(left + pad, top + pad), big, Color.White);
        host.Text(KeysLine, new Vector2(left + pad, top + 1.5f * pad + big), small, Color.LightGray);
    }

    /// <summary>The keys on a panel in the middle of the picture, over the paused match.</summary>
    private static void DrawHelp(WindowHost host, int w, int h)
    {
        // Laid out for a 720-line window and scaled with it.
        float k = Math.Clamp(h / 720f, 0.75f, 2f);
        float row = 34f * k, size = 26f * k, width = 760f * k;
        float height = 70f * k + Help.Length * row;
        float left = (w - width) * 0.5f, top = Math.Max(8f, (h - height) * 0.5f);
        Raylib.DrawRectangleRounded(new Rectangle(left, top, width, height), 0.08f, 8, new Color(12, 14, 20, 215));
        host.CentredText("REPLAY KEYS", w * 0.5f, top + 14f * k, 32f * k, new Color(255, 209, 51, 255));
        for (int i = 0; i < Help.Length; i++)
        {
            float y = top + 58f * k + i * row;
            host.Text(Help[i].Keys, new Vector2(left + 30f * k, y), size, Color.White);
            host.Text(Help[i].Does, new Vector2(left + 230f * k, y), size, Color.LightGray);
        }
    }

    private double? recordedSeconds;

    /// <summary>The recorded match's length in game seconds, from its entry.</summary>
    private double Recorded()
    {
        if (recordedSeconds is { } s) return s;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(playback.Replay.Entry);
            recordedSeconds = doc.RootElement.GetProperty("gameSeconds").GetDouble();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            recordedSeconds = 0;
        }
        return recordedSeconds.Value;
    }

    private static string Clock(double seconds) => $"{(int)(seconds / 60)}:{seconds % 60:00.0}";
}
