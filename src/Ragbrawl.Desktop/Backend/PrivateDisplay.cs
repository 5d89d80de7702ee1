using System.Diagnostics;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// A display for tests and benchmarks: the one in DISPLAY if there is one, else a private Xvfb server for this
/// process (at 1920 × 1080 × 24, so a 1280 × 720 window fits), stopped when the process exits. The process's
/// environment is left alone: pass <see cref="Name"/> on (<see cref="WindowOptions.Display"/>, a child's DISPLAY),
/// so that other code in the process never finds a display it did not ask for.
/// </summary>
public sealed class PrivateDisplay
{
    private static readonly object gate = new();
    private static PrivateDisplay? current;
    private readonly Process? server;

    private PrivateDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    /// <summary>The X display name, e.g. ":99".</summary>
    public string Name { get; }

    /// <summary>The display this process acquired, if any: where a window opens when DISPLAY names none.</summary>
    internal static string? AcquiredName
    {
        get
        {
            lock (gate) return current?.Name;
        }
    }

    /// <summary>True when this process started the server.</summary>
    public bool IsPrivate => server != null;

    /// <summary>The display, or null with the reason when there is neither a display nor an Xvfb to start.</summary>
    public static PrivateDisplay? Acquire(out string? reason)
    {
        lock (gate)
        {
            reason = null;
            if (current != null) return current;
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return current = new PrivateDisplay(existing, null);
            if (!OperatingSystem.IsLinux())
            {
                reason = "no display (DISPLAY is not set)";
                return null;
            }
            var xvfb = FindOnPath("Xvfb");
            if (xvfb == null)
            {
                reason = "no display (DISPLAY is not set) and no Xvfb to start one (Debian package xvfb)";
                return null;
            }
            // The server runs under a small shell that stops it as soon as its standard input closes: when this process
            // exits, or is killed, the pipe closes with it, so no server outlives the tests or the bench that asked for it
            // (one left behind would also keep every descriptor it inherited, a lock file's among them).
            var info = new ProcessStartInfo("/bin/sh")
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in new[] { "-c", "\"$0\" \"$@\" & x=$!; read _; kill $x; wait $x", xvfb }) info.ArgumentList.Add(a);
            // -displayfd: the server picks a free display number and prints it once it takes clients.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            string? line = null;
            try
            {
                line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            }
            catch (TimeoutException)
            {
            }
            if (string.IsNullOrWhiteSpace(line))
            {
                if (!process.HasExited) process.Kill();
                reason = "Xvfb did not start";
                return null;
            }
            var name = ":" + line.Trim();
            var made = new PrivateDisplay(name, process);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => made.Stop();
            return current = made;
        }
    }

    private void Stop()
    {
        if (server == null || server.HasExited) return;
        // Its shell stops the server with SIGTERM, which removes its socket in /tmp/.X11-unix (a killed one leaves it).
        server.StandardInput.Close();
        if (!server.WaitForExit(5000)) server.Kill(entireProcessTree: true);
        server.WaitForExit(5000);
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
}
