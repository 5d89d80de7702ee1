using System.Runtime.InteropServices;

namespace Ragbrawl.Desktop.Hosting;

/// <summary>
/// Turns Ctrl-C, SIGTERM and SIGHUP into a <see cref="QuitRequest"/> instead of an abrupt exit, so the loop can
/// finish its frame and run the quit notification. A second signal is left to its default: it ends the
/// process at once, the way out of a loop that does not stop.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();

    public QuitSignals(QuitRequest quit)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (quit.IsRequested) return;
                    context.Cancel = true;
                    quit.Request(context.Signal.ToString());
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no meaning on Windows; Ctrl-C and SIGTERM are enough there.
            }
        }
    }

    /// <summary>The exit code of a run that <paramref name="reason"/> stopped (128 and the signal's number), or null when no signal did.</summary>
    public static int? ExitCode(string? reason) => reason switch
    {
        "SIGHUP" => 129,
        "SIGINT" => 130,
        "SIGTERM" => 143,
        _ => null,
    };

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
