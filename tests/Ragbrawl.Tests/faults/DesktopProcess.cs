using System.Diagnostics;

namespace Ragbrawl.Tests.Faults;

/// <summary>The game's executable run as a child process, with its exit code and both outputs.</summary>
internal static class DesktopProcess
{
    public static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Ragbrawl.Desktop.dll");

    public sealed record Result(int Code, string Stdout, string Stderr)
    {
        public string[] ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <param name="prefix">A command the game runs under, e.g. <c>setpriv</c> with its arguments.</param>
    /// <param name="bare">The prefix and the arguments are the whole command (a shell that starts the game itself).</param>
    public static async Task<Result> RunAsync(string[] args, IDictionary<string, string?>? environment = null, string[]? prefix = null, bool bare = false)
    {
        var command = (prefix ?? []).Concat(bare ? [] : ["dotnet", "exec", Dll]).Concat(args).ToArray();
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        }
        catch (TimeoutException)
        {
            p.Kill();
            throw;
        }
        return new Result(p.ExitCode, await stdout, await stderr);
    }

    /// <summary>The prefix that runs a command as the unprivileged "nobody", for a root test run; null when there is no way.</summary>
    public static string[]? AsNobody()
    {
        foreach (var dir in new[] { "/usr/bin", "/bin", "/usr/sbin", "/sbin" })
            if (File.Exists(Path.Combine(dir, "setpriv")))
                return [Path.Combine(dir, "setpriv"), "--reuid=65534", "--regid=65534", "--clear-groups", "--"];
        return null;
    }

    public static bool IsRoot => Environment.UserName == "root" || geteuid() == 0;

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
