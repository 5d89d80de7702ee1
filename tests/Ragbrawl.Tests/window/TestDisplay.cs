using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ragbrawl.Tests.Window;

/// <summary>
/// A display for the real-window tests: the one in DISPLAY if there is one, else a private Xvfb server started for
/// the run (and stopped after it). Null, with the reason, when neither can be had.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    private static readonly object gate = new();
    private static TestDisplay? shared;
    private readonly Process? server;

    private TestDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    /// <summary>The display shared by the window tests of this run; the Xvfb server stops with the test process.</summary>
    public static TestDisplay? Acquire(out string? skipReason)
    {
        lock (gate)
        {
            skipReason = null;
            if (shared != null) return shared;
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return shared = new TestDisplay(existing, null);
            var xvfb = FindOnPath("Xvfb");
            if (xvfb == null)
            {
                skipReason = "window test skipped: no display (DISPLAY is not set) and no Xvfb to make one (Debian package xvfb)";
                return null;
            }
            var info = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -displayfd: the server picks a free display number and prints it when it is ready for clients.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
                info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            if (string.IsNullOrWhiteSpace(line))
            {
                process.Kill();
                skipReason = "window test skipped: Xvfb did not start";
                return null;
            }
            var name = ":" + line.Trim();
            // The window library reads the C environment, which .NET does not write through to.
            setenv("DISPLAY", name, 1);
            Environment.SetEnvironmentVariable("DISPLAY", name);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => shared?.Dispose();
            return shared = new TestDisplay(name, process);
        }
    }

    private static string? FindOnPath(string file)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (server == null || server.HasExited) return;
        server.Kill();
        server.WaitForExit(5000);
    }
}
