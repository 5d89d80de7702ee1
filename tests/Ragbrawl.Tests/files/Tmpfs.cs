using System.Diagnostics;

namespace Ragbrawl.Tests.Files;

/// <summary>
/// A real, small tmpfs mounted for one test, so that "no space left on device" comes from the kernel and not from a
/// stand-in. Mounting needs root (or the capability); without it the test is skipped with the reason.
/// </summary>
public sealed class Tmpfs : IDisposable
{
    private const string Filler = ".filler";

    private Tmpfs(string path) => Path = path;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A mounted tmpfs of <paramref name="kilobytes"/>, or null with why it cannot be had here.</summary>
    public static Tmpfs? TryMount(int kilobytes, out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux())
        {
            reason = "tmpfs is Linux's";
            return null;
        }
        string path = Directory.CreateTempSubdirectory("ragbrawl-tmpfs-").FullName;
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path);
        if (code == 0) return new Tmpfs(path);
        Directory.Delete(path);
        reason = $"cannot mount a tmpfs here ({output.Trim()})";
        return null;
    }

    /// <summary>Takes every free block, so the next write meets a full disk.</summary>
    public void Fill()
    {
        // Unbuffered: a buffer that failed would fail again when the stream is closed.
        using var fs = new FileStream(File(Filler), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                fs.Write(block);
                fs.Flush();
            }
        }
        catch (IOException) { }
    }

    /// <summary>Gives the filler's space back.</summary>
    public void Free() => System.IO.File.Delete(File(Filler));

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    private static (int, string) Run(string command, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true };
            using var p = Process.Start(info)!;
            string output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
