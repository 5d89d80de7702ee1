using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ragbrawl.Desktop.Audio;
using Ragbrawl.Platform;
using PCamera = Ragbrawl.Platform.Camera;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The desktop window: opens it, and each frame feeds Raylib's input to the engine, runs <see cref="Engine.Frame"/>
/// (physics stays on its fixed step inside it whatever the frame rate), and draws the scene and its UI.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 3;
    public const string FontFile = "Roboto-Bold.ttf";

    private readonly GpuCache cache = new();
    private readonly SceneDrawer scene;
    private readonly UiDrawer ui;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameSeconds = -1;
    private bool disposed;
    private DrawStats stats;
    private DisplaySettings? display;
    private GameAudio? audio;
    private bool everFocused;
    private float holdLeft;
    private readonly DevView dev = new();
    private readonly X11PointerTaps? taps;

    private WindowHost(WindowOptions options, string? display)
    {
        Options = options;
        if (options.MousePointer) taps = X11PointerTaps.TryOpen(display);
        GlRenderer = GlInfo.Renderer();
        bool map = options.Shadows switch
        {
            ShadowQuality.Map => true,
            ShadowQuality.Blob => false,
            // Unknown counts as a GPU: a software renderer names itself.
            _ => !GlInfo.IsSoftware(GlRenderer),
        };
        scene = new SceneDrawer(cache, ProbeDestinationAlpha(), map);
        ui = new UiDrawer(cache, options.FontPath ?? FindFont());
    }

    public WindowOptions Options { get; }

    /// <summary>OpenGL's name for what draws, when it could be asked.</summary>
    public string? GlRenderer { get; }

    /// <summary>Shadows come from the shadow map rather than blobs.</summary>
    public bool HasShadowMap => scene.HasShadowMap;

    /// <summary>Frames drawn as a hit-stop, without running the game.</summary>
    public int HeldFrames { get; private set; }

    /// <summary>What the last frame drew.</summary>
    public DrawStats LastFrame => stats;

    public int MeshUploads => cache.MeshUploads;

    public bool HasGameFont => ui.HasGameFont;

    internal SceneDrawer SceneDrawer => scene;

    /// <summary>The F1 and F3 developer views.</summary>
    internal DevView DevView => dev;

    internal GpuCache Cache => cache;

    /// <summary>Why no window can open here, or null when a display is there to try.</summary>
    public static string? MissingDisplay(string? display = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(display)) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "neither DISPLAY nor WAYLAND_DISPLAY is set";
    }

    /// <summary>
    /// Why no window can open on the display <see cref="TryOpen"/> would use, asked of the display itself where Xlib is
    /// there to ask; null when it answers. Checked before the game starts, so that no display means nothing written.
    /// </summary>
    public static string? DisplayProblem(string? display = null)
    {
        display ??= DisplayFor(null);
        if (MissingDisplay(display) is { } missing) return missing;
        string? name = string.IsNullOrEmpty(display) ? Environment.GetEnvironmentVariable("DISPLAY") : display;
        return string.IsNullOrEmpty(name) ? null : X11.Probe(name);
    }

    private static string? DisplayFor(string? asked) =>
        asked ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? PrivateDisplay.AcquiredName : null);

    /// <summary>Opens the window, or returns null with the reason when there is no display to open it on.</summary>
    public static WindowHost? TryOpen(WindowOptions options, out string? reason)
    {
        var display = DisplayFor(options.Display);
        reason = MissingDisplay(display);
        if (reason != null) return null;
        // Raylib's start-up chatter is not the game's business; its warnings and errors still reach stderr.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        using (NativeEnvironment.Override("DISPLAY", display))
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            reason = "the display refused to open a window";
            return null;
        }
        // Escape belongs to the game; only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        return new WindowHost(options, display);
    }

    /// <summary>One frame on the real clock (or the fixed delta of the options).</summary>
    public byte[]? Frame(Engine engine, bool capture = false)
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = Options.FixedDelta ?? (lastFrameSeconds < 0 ? 1f / 60f : (float)(now - lastFrameSeconds));
        lastFrameSeconds = now;
        return Frame(engine, dt, capture);
    }

    /// <summary>
    /// One frame: input, the engine's frame, drawing. With <paramref name="capture"/> the finished frame is read back
    /// before it is shown, as RGBA rows from the top.
    /// </summary>
    public byte[]? Frame(Engine engine, float dt, bool capture)
    {
        if (Options.FollowSettings) (display ??= new DisplaySettings(engine.Settings, Options)).Apply();
        else if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        // The pause follows the focus only while a person holds the mouse; a watched autopilot run plays on.
        // A window that never had the focus (an X server with no window manager) counts as focused.
        dev.ReadKeys();
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        if (Options.MousePointer) engine.Input.Focused = focused || !everFocused;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        engine.Screen = new ScreenSize(w, h);
        var clip = Knockout(engine);
        if (clip is { Playing: true }) PlayClip(engine, clip, dt, h);
        else if (holdLeft > 0f)
        {
            // A hit-stop: the last picture again, and no frame of the game at all, so the held time never reaches its
            // clock: the next frame's delta time starts after the hold, and play goes on as if it had not been.
            holdLeft -= dt;
            HeldFrames++;
        }
        else
        {
            InputMapper.Update(engine.Input, h, Options.MousePointer, taps?.Drain() ?? default);
            Options.BeforeFrame?.Invoke();
            engine.Frame(dt);
            (audio ??= GameAudio.Open(engine.Log)).Update(engine);
            Options.AfterFrame?.Invoke();
            holdLeft = engine.Hold.Take();
        }

        // The frame may have reloaded the scene or resized nothing; draw what is there now.
        Raylib.BeginDrawing();
        dev.BeginDraw();
        Draw(engine.Scene, w, h);
        dev.EndDraw(engine, w, h, stats);
        byte[]? pixels = capture ? ReadScreen(w, h) : null;
        Raylib.EndDrawing();
        Options.FrameShown?.Invoke();
        return pixels;
    }

    /// <summary>
    /// A frame of the instant replay: no frame of the game, which waits behind it as in a hit-stop (its next delta time
    /// starts after the clip), only the clip moved on. Any key, click or pad button ends it; the input read when it ends
    /// counts as held, not pressed, so the key that skipped it does not press the panel's button too.
    /// </summary>
    private void PlayClip(Engine engine, KnockoutReplay clip, float dt, int h)
    {
        var drained = taps?.Drain() ?? default;
        if (SkipPressed(drained.Presses > 0)) clip.Stop();
        else clip.Advance(dt);
        if (clip.Playing) return;
        InputMapper.Update(engine.Input, h, Options.MousePointer);
        engine.Input.ForgetPresses();
    }

    private static bool SkipPressed(bool tapped)
    {
        if (tapped || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right)) return true;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var button in skipButtons)
                if (Raylib.IsGamepadButtonPressed(pad, button)) return true;
        }
        return false;
    }

    private static readonly Raylib_cs.GamepadButton[] skipButtons =
        [Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
         Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.MiddleRight];

    private KnockoutReplay? knockout;
    private Engine? knockoutEngine;

    /// <summary>The engine's instant replay, which this window feeds and plays; null where the options leave it out.</summary>
    private KnockoutReplay? Knockout(Engine engine)
    {
        if (!Options.InstantReplay) return null;
        if (knockoutEngine != engine)
        {
            knockoutEngine = engine;
            knockout = engine.Service(KnockoutReplay.Make);
        }
        return knockout;
    }

    /// <summary>Plays the sounds the engine's last frame raised (a frame run without <see cref="Frame(Engine, float, bool)"/>).</summary>
    public void Sound(Engine engine) => (audio ??= GameAudio.Open(engine.Log)).Update(engine);

    /// <summary>
    /// Shows the scene as it stands, running no frame (a replay paused or played slower than the screen): the window
    /// follows the settings, then the scene, the UI and <paramref name="overlay"/> (given the window's size) are drawn.
    /// </summary>
    public byte[]? Show(Engine engine, Action<int, int>? overlay, bool capture = false)
    {
        if (Options.FollowSettings) (display ??= new DisplaySettings(engine.Settings, Options)).Apply();
        dev.ReadKeys();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        dev.BeginDraw();
        Draw(engine.Scene, w, h);
        dev.EndDraw(engine, w, h, stats);
        overlay?.Invoke(w, h);
        byte[]? pixels = capture ? ReadScreen(w, h) : null;
        Raylib.EndDrawing();
        Options.FrameShown?.Invoke();
        return pixels;
    }

    /// <summary>Draws a scene without running it (the frame's drawing half).</summary>
    internal void Draw(Scene s, int w, int h)
    {
        stats = default;
        var clip = Knockout(s.Engine) is { Playing: true } k && k.Scene == s ? k : null;
        if (clip != null) clip.BeginDraw();
        else
        {
            // The drawn poses first: the 3D view and the UI elements anchored over bodies both read them.
            s.Render.PrepareDraw(s.Engine.StepFraction);
            stats.BlendedBodies = s.Render.BlendedBodies;
            Knockout(s.Engine)?.Record();
        }
        bool uiOn = UiOn && clip == null;
        if (uiOn) ui.Prepare(s);
        var camera = PCamera.Main(s);
        // Where blob shadows gather in the alpha channel, it starts at 0 (the sky included).
        var background = camera?.Background ?? new Rgba(0.2f, 0.2f, 0.22f);
        Raylib.ClearBackground(RaylibConvert.ToColor(scene.UsesDestinationAlpha ? background.WithAlpha(0f) : background));
        if (camera != null) scene.Draw(s, camera, w, h, ref stats);
        if (clip != null)
        {
            clip.EndDraw();
            ClipBanner(clip, w, h);
        }
        if (uiOn) ui.Draw(s, h, ref stats);
    }

    /// <summary>Says it is a replay: bars above and below the picture, the banner and the slow motion, how far it has played, how to leave.</summary>
    private void ClipBanner(KnockoutReplay clip, int w, int h)
    {
        float k = h / 720f;
        int bar = (int)(h * 0.09f);
        var black = new Color(0, 0, 0, 235);
        Raylib.DrawRectangle(0, 0, w, bar, black);
        Raylib.DrawRectangle(0, h - bar, w, bar, black);
        var gold = new Color(255, 209, 51, 255);
        // A recording light that blinks once a second of the screen's time.
        if ((long)(clock.Elapsed.TotalSeconds * 2) % 2 == 0) Raylib.DrawCircle((int)(34 * k), bar / 2, 11 * k, new Color(230, 40, 40, 255));
        ui.Text(KnockoutReplay.Banner, new Vector2(56 * k, bar * 0.5f - 22 * k), 44 * k, Color.White);
        var slow = ui.MeasureText(KnockoutReplay.SlowMotion, 30 * k);
        ui.Text(KnockoutReplay.SlowMotion, new Vector2(w - slow.X - 28 * k, bar * 0.5f - 15 * k), 30 * k, gold);
        float track = w - 56 * k;
        Raylib.DrawRectangle((int)(28 * k), h - bar + (int)(12 * k), (int)track, (int)(6 * k), new Color(255, 255, 255, 60));
        Raylib.DrawRectangle((int)(28 * k), h - bar + (int)(12 * k), (int)(track * clip.Progress), (int)(6 * k), gold);
        CentredText(KnockoutReplay.SkipHint, w * 0.5f, h - bar + 26 * k, 26 * k, new Color(255, 255, 255, 200));
    }

    internal bool UiOn { get; set; } = true;

    /// <summary>A line of overlay text in the game's font, top-left at <paramref name="topLeft"/> in window pixels.</summary>
    internal void Text(string text, Vector2 topLeft, float size, Color color) => ui.Text(text, topLeft, size, color);

    internal Vector2 MeasureText(string text, float size) => ui.MeasureText(text, size);

    /// <summary>A line of overlay text centred on <paramref name="centreX"/>.</summary>
    internal void CentredText(string text, float centreX, float top, float size, Color color) =>
        ui.Text(text, new Vector2(centreX - ui.MeasureText(text, size).X * 0.5f, top), size, color);

    internal int LabelRedraws => ui.LabelRedraws;

    /// <summary>The back buffer as RGBA rows from the top, opaque. The batch is flushed first, or the last text would be missing.</summary>
    public static byte[] ReadScreen(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        byte* raw = Rlgl.ReadScreenPixels(w, h);
        var pixels = new byte[w * h * 4];
        new ReadOnlySpan<byte>(raw, pixels.Length).CopyTo(pixels);
        Raylib.MemFree(raw);
        // Blob shadows gather their strength in the alpha channel: what is on screen is opaque.
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return pixels;
    }

    /// <summary>
    /// Encodes the pixels as a PNG and writes it atomically (a full disk leaves no empty file; a link, device or FIFO at
    /// the path is refused); throws <see cref="IOException"/> when it cannot be written.
    /// </summary>
    public static void SavePng(byte[] rgba, int w, int h, string path)
    {
        byte[] png;
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* encoded;
            fixed (byte* type = ".png\0"u8) encoded = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (encoded == null || size <= 0) throw new IOException($"could not encode the screenshot {path}");
            png = new ReadOnlySpan<byte>(encoded, size).ToArray();
            Raylib.MemFree(encoded);
        }
        SafeFile.WriteAtomically(path, png);
    }

    /// <summary>The shipped font: next to the executable (copied at build), else in the source tree above it.</summary>
    public static string? FindFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", FontFile);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Blob shadows need an alpha channel in the window's framebuffer; some visuals have none. Reading alpha back
    /// does not tell (Raylib makes read pixels opaque), so the probe blends white by the destination's alpha after
    /// clearing it to 0: black means the channel is there.
    /// </summary>
    private static bool ProbeDestinationAlpha()
    {
        int h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlConst.DstAlpha, GlConst.Zero, GlConst.One, GlConst.Zero, GlConst.FuncAdd, GlConst.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawRectangle(0, h - 4, 4, 4, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        byte* raw = Rlgl.ReadScreenPixels(1, 1);
        bool alpha = raw[0] < 128;
        Raylib.MemFree(raw);
        Raylib.EndDrawing();
        return alpha;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio?.Dispose();
        taps?.Dispose();
        ui.Dispose();
        scene.Dispose();
        cache.Dispose();
        Raylib.CloseWindow();
    }
}
