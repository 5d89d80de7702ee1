using Raylib_cs;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// Keeps the window in line with the player's settings: full screen (borderless, as F11 toggles it), window size,
/// vsync and the frame-rate cap. Only a change of a setting acts on the window, so a window the player resized by
/// hand stays as it is until the size setting itself changes. A size larger than the monitor is clamped to it.
/// </summary>
internal sealed class DisplaySettings
{
    private readonly GameSettings settings;
    private bool fullscreen;
    private (int W, int H) size;
    private bool vsync;
    private int cap = -1;

    /// <param name="opened">What the window was opened with, so the first look changes only what differs.</param>
    public DisplaySettings(GameSettings settings, WindowOptions opened)
    {
        this.settings = settings;
        size = (opened.Width, opened.Height);
        vsync = opened.Vsync;
    }

    /// <summary>Once a frame, before input is read: acts on what changed since the last look.</summary>
    public void Apply()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) settings.Fullscreen = !settings.Fullscreen;
        // The monitor the window is on now: what sizes fit it, and a size too large for it clamped.
        int monitor = Raylib.GetCurrentMonitor();
        settings.FitMonitor(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));

        if (settings.Fullscreen != fullscreen)
        {
            fullscreen = settings.Fullscreen;
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != fullscreen) Raylib.ToggleBorderlessWindowed();
        }
        var wanted = (settings.WindowWidth, settings.WindowHeight);
        if (wanted != size)
        {
            size = wanted;
            if (!fullscreen) Raylib.SetWindowSize(wanted.WindowWidth, wanted.WindowHeight);
        }
        if (settings.Vsync != vsync)
        {
            vsync = settings.Vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (settings.FrameRateCap != cap)
        {
            cap = settings.FrameRateCap;
            Raylib.SetTargetFPS(cap);
        }
    }
}
