namespace Ragbrawl.Desktop.Backend;

/// <summary>How the window runs: its size and title, and the frame count and screenshot of <c>--frames</c> and <c>--screenshot</c>.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Ragbrawl";
    /// <summary>The X display to open the window on; null for the one in DISPLAY.</summary>
    public string? Display { get; init; }
    public bool Vsync { get; init; } = true;
    public bool Resizable { get; init; } = true;
    /// <summary>Run this many frames, then close (null: until the window is closed).</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame here as a PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Every frame advances the game by this much instead of the real time since the last (repeatable captures).</summary>
    public float? FixedDelta { get; init; }
    /// <summary>Blob shadows, the shadow map, or the map only where a GPU draws.</summary>
    public ShadowQuality Shadows { get; init; } = ShadowQuality.Auto;
    /// <summary>The TrueType font for labels; null for the one shipped under assets/fonts.</summary>
    public string? FontPath { get; init; }
    /// <summary>Runs before each engine frame, after the input is read (the autopilot sets the pointer here).</summary>
    public Action? BeforeFrame { get; init; }
    /// <summary>Runs after each engine frame, before drawing.</summary>
    public Action? AfterFrame { get; init; }
    /// <summary>
    /// Runs after every frame the window shows, swap included: also the ones with no engine frame (a hit-stop's held
    /// picture, the instant replay), whose time the player sees as any other frame's.
    /// </summary>
    public Action? FrameShown { get; init; }
    /// <summary>The window follows the player's settings (size, full screen, vsync, frame cap); off for tests and benchmarks.</summary>
    public bool FollowSettings { get; init; } = true;
    /// <summary>The mouse drives the game's pointer; off while the autopilot plays.</summary>
    public bool MousePointer { get; init; } = true;
    /// <summary>Keeps the last seconds drawn for the end panels' instant replay, and plays it when asked; off where the window shows a recorded match.</summary>
    public bool InstantReplay { get; init; } = true;
    /// <summary>
    /// The game's last steps when the display goes away under it (the report, the quit step, the log), given a few
    /// words on what happened; the window must not be touched then. The process then ends with exit code 3.
    /// </summary>
    public Action<string>? DisplayLost { get; init; }
}
