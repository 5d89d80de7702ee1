namespace Ragbrawl.Desktop.Hosting;

/// <summary>
/// Set from any thread (a signal handler, the window's close button) and read by the host's loop,
/// which then stops so that the quit notification runs on the main thread.
/// </summary>
public sealed class QuitRequest
{
    private volatile string? reason;

    public bool IsRequested => reason != null;

    /// <summary>What asked first: "SIGINT", "SIGTERM", "window closed", …</summary>
    public string? Reason => reason;

    public void Request(string why) => Interlocked.CompareExchange(ref reason, why, null);
}
