using System.Diagnostics;
using Raylib_cs;
using Ragbrawl.Desktop.Hosting;
using Ragbrawl.Platform;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The game in its window: frames until the window is closed, a quit is requested or the frame count of
/// <c>--frames</c> has run, with the screenshot of <c>--screenshot</c> taken of the last frame. Without a display it
/// says so in one line and returns exit code 3.
/// </summary>
public sealed class WindowGameHost : IGameHost
{
    private readonly WindowOptions options;
    private readonly TextWriter error;

    public WindowGameHost(WindowOptions options, TextWriter error)
    {
        this.options = options;
        this.error = error;
    }

    public int Run(Engine engine, QuitRequest quit)
    {
        using var host = WindowHost.TryOpen(options, out var reason);
        if (host == null)
        {
            error.WriteLine($"No display to open the window on ({reason}).");
            return WindowHost.ExitNoDisplay;
        }
        // Xlib would end the process at once when the display goes: the game's last steps run first.
        X11.OnDisplayLost(what =>
        {
            options.DisplayLost?.Invoke(what);
            Environment.Exit(WindowHost.ExitNoDisplay);
        });
        // Haptic pulses rumble the gamepad while the window is open.
        engine.Haptics.Device = new RaylibHaptics();
        try
        {
            long frames = 0;
            while (true)
            {
                if (Raylib.WindowShouldClose()) quit.Request("window closed");
                if (engine.QuitRequested) quit.Request("quit from the menu");
                bool closing = quit.IsRequested;
                // Without a frame count the screenshot is of one more frame, drawn as the window closes.
                if (closing && options.ScreenshotPath == null) break;
                bool last = closing || (options.Frames is { } n && frames + 1 >= n);
                var pixels = host.Frame(engine, capture: last && options.ScreenshotPath != null);
                // How long a player waits for the first picture, from the process's start (the runtime's own start-up included).
                if (frames == 0) engine.Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F2} s after the process started.");
                frames++;
                if (pixels != null && !SaveScreenshot(pixels)) return ExitScreenshotFailed;
                if (last) break;
            }
        }
        finally
        {
            // After the window closes there is no gamepad layer to call.
            engine.Haptics.Device = null;
        }
        return WindowHost.ExitOk;
    }

    /// <summary>A screenshot that cannot be written fails the run (exit 1), with one line: never an empty file and exit 0.</summary>
    private const int ExitScreenshotFailed = 1;

    private bool SaveScreenshot(byte[] pixels)
    {
        try
        {
            WindowHost.SavePng(pixels, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), options.ScreenshotPath!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot write the screenshot to {options.ScreenshotPath}: {e.Message}");
            return false;
        }
    }
}
