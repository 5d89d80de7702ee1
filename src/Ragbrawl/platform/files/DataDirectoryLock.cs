using System.Globalization;
using System.Text;
using Mono.Unix.Native;

namespace Ragbrawl.Platform;

/// <summary>
/// One game per data directory: a lock on <see cref="FileName"/> held while the game runs, so that a second copy does
/// not interleave its log, outbox and saves with the first one's. The lock is the system's (it goes with the process,
/// however it ends), the file only holds it and names the holder's process id for a human.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "ragbrawl.lock";

    private int fd = -1;
    private FileStream? managed;

    private DataDirectoryLock() { }

    /// <summary>
    /// Takes the lock of <paramref name="dataDirectory"/>: null when another running game holds it. Throws
    /// <see cref="IOException"/> when the lock file cannot be made at all (a read-only folder: then nothing can be
    /// written there, and two games cannot mix their files).
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        var held = new DataDirectoryLock();
        byte[] owner = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        if (OperatingSystem.IsWindows())
        {
            try { held.managed = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read); }
            catch (IOException) when (File.Exists(path)) { return null; }
            held.managed.SetLength(0);
            held.managed.Write(owner);
            held.managed.Flush();
            return held;
        }
        held.fd = Posix.OpenRegular(path, OpenFlags.O_RDWR | OpenFlags.O_CREAT, out _);
        if (!Posix.TryLock(held.fd, path))
        {
            held.Dispose();
            return null;
        }
        try
        {
            Posix.Truncate(held.fd, path);
            Posix.WriteAll(held.fd, owner, path);
        }
        catch (IOException)
        {
            // A full disk: the lock holds without the note of who holds it.
        }
        return held;
    }

    /// <summary>Lets the lock go (the file stays: removing it would race with a copy starting now).</summary>
    public void Dispose()
    {
        if (fd >= 0) Posix.Close(fd);
        fd = -1;
        managed?.Dispose();
        managed = null;
    }
}
