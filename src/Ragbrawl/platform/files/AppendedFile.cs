using Mono.Unix.Native;

namespace Ragbrawl.Platform;

/// <summary>
/// A file that lines are appended to (the log, the events outbox), written by a <see cref="FileWriter"/> off the
/// caller's thread. <see cref="Append"/> only copies the line into a buffer this file keeps (nothing is allocated once
/// it has grown); the writer then appends what is pending in order, with O_APPEND so that no other writer's lines are
/// overwritten, never through a link, and rotates the file to <c>.1</c> at <see cref="RotateBytes"/> on a line
/// boundary. A write that fails keeps its lines for the next try (up to <see cref="MaxPendingBytes"/>, then the oldest
/// go) and tells the owner once per run of failures.
/// </summary>
public sealed class AppendedFile
{
    /// <summary>Lines kept in memory while the disk refuses them; past this the oldest are dropped (and counted).</summary>
    public const int MaxPendingBytes = 4 * 1024 * 1024;

    private readonly object gate = new();
    private readonly FileWriter writer;
    private readonly Action<IOException> failed;
    private readonly Action recovered;
    // Room for a burst of a few hundred lines while the writer is busy; a longer burst grows the buffers once, and
    // from then on an append allocates nothing.
    private const int StartBytes = 16 * 1024;

    private byte[] pending = new byte[StartBytes];
    private int pendingCount;
    private byte[] spare = new byte[StartBytes];
    private int fd = -1;
    private FileStream? managed;
    private long length;
    private long batchWritten;
    private bool opened;
    private bool failing;
    private int injectedSinceSuccess;

    /// <param name="durable">Each batch is flushed to the device (the outbox), not only to the system (the log).</param>
    /// <param name="failed">Told, on the writer's thread, of the first failure of a run of them.</param>
    /// <param name="recovered">Told when a write succeeds again after failures.</param>
    public AppendedFile(FileWriter writer, string path, long rotateBytes, bool durable, Action<IOException> failed, Action recovered)
    {
        this.writer = writer;
        Path = System.IO.Path.GetFullPath(path);
        RotateBytes = rotateBytes;
        Durable = durable;
        this.failed = failed;
        this.recovered = recovered;
    }

    public string Path { get; }

    public long RotateBytes { get; }

    /// <summary>Each batch reaches the device, not only the system.</summary>
    public bool Durable { get; }

    /// <summary>Lines dropped because the disk refused them for longer than the pending buffer could hold.</summary>
    public long DroppedLines { get; private set; }

    // Queued on the writer without waking its thread; guarded by the writer's lock.
    internal bool unannounced;

    /// <summary>
    /// Queues one line (with its newline) for the writer. Safe from any thread. <paramref name="wake"/> false: the
    /// line need not reach the disk at once, and the writer's thread is not woken for it (see
    /// <see cref="FileWriter.LazyWait"/>).
    /// </summary>
    public void Append(ReadOnlySpan<byte> line, bool wake = true)
    {
        lock (gate)
        {
            if (pendingCount + line.Length > pending.Length) Grow(line.Length);
            line.CopyTo(pending.AsSpan(pendingCount));
            pendingCount += line.Length;
        }
        writer.Schedule(this, wake);
    }

    /// <summary>On the writer's thread: writes what is pending. False when the disk refused it (the lines are kept).</summary>
    internal bool WritePending()
    {
        int count;
        lock (gate)
        {
            if (pendingCount == 0) return true;
            // The buffer handed back for appends is as large as the one taken, so a burst grows them once, and the
            // growing is done here, on the writer's thread, not by the caller.
            if (spare.Length < pending.Length) spare = new byte[pending.Length];
            (pending, spare) = (spare, pending);
            count = pendingCount;
            pendingCount = 0;
        }
        batchWritten = 0;
        try
        {
            writer.ThrowIfFaulted(Path);
            WriteLines(spare.AsSpan(0, count));
            if (failing)
            {
                failing = false;
                writer.CountRecovered(injectedSinceSuccess);
                injectedSinceSuccess = 0;
                recovered();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is InjectedFaultException) injectedSinceSuccess++;
            // The file stays open: what part of the batch reached it stays, and the rest follows on from there.
            Restore((int)batchWritten, count);
            if (!failing)
            {
                failing = true;
                failed(e as IOException ?? new IOException(e.Message, e));
            }
            return false;
        }
    }

    /// <summary>On the writer's thread, at its end: the file closed.</summary>
    internal void Close() => CloseFile();

    private void WriteLines(ReadOnlySpan<byte> bytes)
    {
        Open();
        while (bytes.Length > 0)
        {
            // The whole lines that still fit before the rotation point; at least one line into an empty file.
            int take = bytes.Length;
            if (length + take > RotateBytes)
            {
                take = FitLines(bytes, RotateBytes - length);
                if (take == 0 && length > 0)
                {
                    Rotate();
                    continue;
                }
                if (take == 0) take = Math.Max(1, bytes.IndexOf((byte)'\n') + 1);
            }
            Write(bytes[..take]);
            bytes = bytes[take..];
        }
        if (Durable) Sync();
    }

    private static int FitLines(ReadOnlySpan<byte> bytes, long room)
    {
        if (room <= 0) return 0;
        var head = bytes[..(int)Math.Min(room, bytes.Length)];
        return head.LastIndexOf((byte)'\n') + 1;
    }

    private void Open()
    {
        if (fd >= 0 || managed != null) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        if (OperatingSystem.IsWindows())
        {
            if (new FileInfo(Path).LinkTarget != null) throw new UnsafeFileException($"{Path} is a link");
            managed = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            length = managed.Length;
        }
        else
        {
            fd = Posix.OpenRegular(Path, OpenFlags.O_RDWR | OpenFlags.O_APPEND | OpenFlags.O_CREAT, out length);
        }
        // A crash in the middle of a line leaves it without its newline; end it so the next line starts on its own.
        // Only at the first open: after that the file ends where this writer left it.
        if (!opened && length > 0 && LastByte() != '\n') WriteRaw("\n"u8);
        opened = true;
    }

    private int LastByte()
    {
        if (managed != null)
        {
            using var read = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            read.Seek(-1, SeekOrigin.End);
            return read.ReadByte();
        }
        return Posix.ReadByteAt(fd, length - 1, Path);
    }

    /// <summary>Part of the batch: counted, so a failure keeps only what did not reach the file.</summary>
    private void Write(ReadOnlySpan<byte> bytes)
    {
        long before = batchWritten;
        try
        {
            if (managed != null)
            {
                managed.Write(bytes);
                managed.Flush();
                batchWritten += bytes.Length;
            }
            else
            {
                Posix.WriteAll(fd, bytes, Path, ref batchWritten);
            }
        }
        finally
        {
            length += batchWritten - before;
        }
    }

    private void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        if (managed != null) managed.Write(bytes);
        else Posix.WriteAll(fd, bytes, Path);
        length += bytes.Length;
    }

    private void Sync()
    {
        if (managed != null) managed.Flush(flushToDisk: true);
        else Posix.Sync(fd, Path);
    }

    private void Rotate()
    {
        CloseFile();
        File.Move(Path, Path + ".1", overwrite: true);
        Open();
    }

    private void CloseFile()
    {
        if (fd >= 0) Posix.Close(fd);
        fd = -1;
        managed?.Dispose();
        managed = null;
    }

    /// <summary>
    /// Puts what a failed batch did not write (from <paramref name="written"/> on) back in front of what was appended
    /// meanwhile, dropping the oldest whole lines past the bound.
    /// </summary>
    private void Restore(int written, int count)
    {
        lock (gate)
        {
            if (written > 0) spare.AsSpan(written, count - written).CopyTo(spare);
            count -= written;
            var failedBytes = spare.AsSpan(0, count);
            int total = count + pendingCount;
            int skip = 0;
            while (total - skip > MaxPendingBytes)
            {
                int end = failedBytes[skip..].IndexOf((byte)'\n');
                if (end < 0) break;
                skip += end + 1;
                DroppedLines++;
            }
            if (total > spare.Length) Array.Resize(ref spare, total);
            // spare holds the failed batch: the newer lines go after it, then the buffers swap back.
            pending.AsSpan(0, pendingCount).CopyTo(spare.AsSpan(count));
            if (skip > 0) spare.AsSpan(skip, total - skip).CopyTo(spare);
            (pending, spare) = (spare, pending);
            pendingCount = total - skip;
        }
    }

    private void Grow(int need)
    {
        int size = pending.Length;
        while (size < pendingCount + need) size *= 2;
        Array.Resize(ref pending, size);
    }
}
