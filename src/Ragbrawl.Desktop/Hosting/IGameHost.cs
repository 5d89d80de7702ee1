using Ragbrawl.Platform;

namespace Ragbrawl.Desktop.Hosting;

/// <summary>
/// Drives the engine's frames: the window backend (draws after each frame) or a headless loop.
/// It returns when the player quits, the run is done or the quit request passed to <see cref="Run"/> is made; the
/// program then runs the quit notification, so a host never calls <see cref="Engine.NotifyQuit"/> itself.
/// </summary>
public interface IGameHost
{
    /// <returns>The process exit code: 0 for a normal end.</returns>
    int Run(Engine engine, QuitRequest quit);
}
