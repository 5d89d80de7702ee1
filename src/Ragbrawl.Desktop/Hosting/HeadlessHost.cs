using System.Diagnostics;
using Ragbrawl.Platform;

namespace Ragbrawl.Desktop.Hosting;

/// <summary>
/// Frames of a fixed 1/60 s with no window, either paced to the wall clock (a stand-in for the window)
/// or as fast as the CPU allows; optionally only so many frames.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public const float FrameSeconds = 1f / 60f;

    private readonly bool paced;
    private readonly long maxFrames;

    public HeadlessHost(bool paced, long maxFrames = long.MaxValue)
    {
        this.paced = paced;
        this.maxFrames = maxFrames;
    }

    public int Run(Engine engine, QuitRequest quit)
    {
        var clock = Stopwatch.StartNew();
        for (long frame = 0; frame < maxFrames && !quit.IsRequested; frame++)
        {
            engine.Frame(FrameSeconds);
            if (!paced) continue;
            double ahead = (frame + 1) * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return 0;
    }
}
