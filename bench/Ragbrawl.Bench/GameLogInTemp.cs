using Ragbrawl.Platform;

namespace Ragbrawl.Bench;

/// <summary>
/// A suite that plays the real scene logs as the game does, since the game logs diagnostic lines on its normal path:
/// to a real file in a directory of its own, written by the background writer, the log disposed before it; the
/// directory goes afterwards.
/// </summary>
internal static class GameLogInTemp
{
    public static void Run(string name, Action<GameLog> body)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"ragbrawl-bench-{name}-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var stderr = new StreamWriter(Stream.Null) { AutoFlush = true };
            using var writer = new FileWriter();
            using var log = GameLog.Open(dir, stderr: stderr, writer: writer);
            body(log);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
