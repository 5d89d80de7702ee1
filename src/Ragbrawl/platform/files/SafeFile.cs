using System.Diagnostics;
using System.Globalization;
using Mono.Unix.Native;

namespace Ragbrawl.Platform;

/// <summary>
/// The game's own file operations, safe against what a hostile or broken folder holds. Reads open only regular files,
/// never through a link, never waiting on a FIFO, and within a size bound. Atomic writes go to a temporary file of a
/// fresh name created exclusively beside the target (so a link planted at any name is never followed, and one left by
/// a kill never blocks a later save), flushed to the device, then renamed over the target: a crash leaves the old file
/// or the new one. Every failure is an <see cref="IOException"/>; a path refused for what it is, an
/// <see cref="UnsafeFileException"/>.
/// </summary>
public static class SafeFile
{
    /// <summary>Bounds every saved file the game reads back: its own are a few kilobytes.</summary>
    public const int MaxSavedBytes = 1024 * 1024;

    private const string TempMark = ".tmp";

    // Targets whose stale temporary files this process has already looked for: once is enough.
    private static readonly HashSet<string> cleaned = new(StringComparer.Ordinal);

    /// <summary>The file's bytes, or null when there is no file. Refuses a link, a FIFO, a device or a file over <paramref name="maxBytes"/>.</summary>
    public static byte[]? Read(string path, int maxBytes = MaxSavedBytes)
    {
        if (OperatingSystem.IsWindows()) return ReadManaged(path, maxBytes);
        int fd = Posix.OpenRegular(path, OpenFlags.O_RDONLY, out long length);
        if (fd < 0) return null;
        try
        {
            if (length > maxBytes) throw new UnsafeFileException($"{path} is {length} bytes, over the {maxBytes} a saved file may have");
            var bytes = new byte[length];
            int done = 0;
            while (done < bytes.Length)
            {
                int n = Posix.Read(fd, bytes.AsSpan(done), path);
                if (n == 0) break;
                done += n;
            }
            return done == bytes.Length ? bytes : bytes[..done];
        }
        finally
        {
            Posix.Close(fd);
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically (see the class).</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        if (Kind(full) is { } kind && kind != "a regular file" && kind != "a link")
            throw new UnsafeFileException($"{full} is {kind}, not a regular file");
        bool first;
        lock (cleaned) first = cleaned.Add(full);
        if (first) CleanStaleTemps(full);
        string temp = $"{full}{TempMark}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Random.Shared.Next():x8}";
        try
        {
            if (OperatingSystem.IsWindows()) WriteTempManaged(temp, bytes);
            else WriteTemp(temp, bytes);
            // rename(2) replaces whatever name stands there, a link included, and never writes through it.
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (e is UnauthorizedAccessException) throw new IOException(e.Message, e);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> that no running write owns: those of a process that is
    /// gone (killed mid-save) and the fixed-name <c>.tmp</c> of older versions.
    /// </summary>
    public static void CleanStaleTemps(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return;
        string prefix = Path.GetFileName(full) + TempMark;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                string rest = Path.GetFileName(file)[prefix.Length..];
                if (rest.Length == 0 || (rest[0] == '-' && !OwnerAlive(rest))) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Renames a damaged file to <c>path.damaged-STAMP</c> (numbered when that exists) so a human can look at it, and
    /// returns the new name. A link or a FIFO is moved as it is, never followed. Throws when the rename fails.
    /// </summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; Kind(target) != null; n++) target = $"{path}.damaged-{stamp}-{n}";
        if (Kind(path) == "a folder") Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Why the game must not write its output (a report, a screenshot) to <paramref name="path"/>, or null: only a
    /// regular file or a name that does not exist yet, in a folder that can be written, will do.
    /// </summary>
    public static string? OutputProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        string? kind;
        try { kind = Kind(full); }
        catch (IOException e) { return e.Message; }
        if (kind == "a folder") return $"{full} is a folder";
        if (kind != null && kind != "a regular file") return $"{full} is {kind}, not a regular file";
        return WritableFolder.FileProblem(full);
    }

    /// <summary>What stands at <paramref name="path"/>, a link not followed ("a regular file", "a link", "a FIFO", …), or null for nothing.</summary>
    public static string? Kind(string path)
    {
        if (!OperatingSystem.IsWindows()) return Posix.TypeAt(path) is { } type ? Posix.Describe(type) : null;
        var info = new FileInfo(path);
        if (!info.Exists) return Directory.Exists(path) ? "a folder" : null;
        return info.LinkTarget != null ? "a link" : "a regular file";
    }

    private static void WriteTemp(string temp, ReadOnlySpan<byte> bytes)
    {
        int fd = Posix.OpenRegular(temp, OpenFlags.O_WRONLY | OpenFlags.O_CREAT | OpenFlags.O_EXCL, out _);
        try
        {
            Posix.WriteAll(fd, bytes, temp);
            // To the device before the rename, or a power cut could leave a renamed but empty file.
            Posix.Sync(fd, temp);
        }
        finally
        {
            Posix.Close(fd);
        }
    }

    private static void WriteTempManaged(string temp, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private static byte[]? ReadManaged(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.LinkTarget != null) throw new UnsafeFileException($"{path} is a link");
        if (info.Length > maxBytes) throw new UnsafeFileException($"{path} is {info.Length} bytes, over the {maxBytes} a saved file may have");
        return File.ReadAllBytes(path);
    }

    /// <summary>True when the process named in a temporary file's "-PID-RANDOM" suffix still runs (and may be writing it).</summary>
    private static bool OwnerAlive(string suffix)
    {
        int end = suffix.IndexOf('-', 1);
        if (end < 0 || !int.TryParse(suffix.AsSpan(1, end - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
