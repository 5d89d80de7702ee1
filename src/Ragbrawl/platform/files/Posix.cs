using Mono.Unix.Native;

namespace Ragbrawl.Platform;

/// <summary>
/// The few system calls the file layer needs and .NET does not offer: opening without following a link and without
/// blocking on a FIFO, asking an open file what it is, appending with O_APPEND and locking a file description. Every
/// failure comes back as an <see cref="IOException"/> with the system's message. Unix only; the callers keep a managed
/// path for Windows.
/// </summary>
internal static class Posix
{
    public const OpenFlags NoFollow = OpenFlags.O_NOFOLLOW | OpenFlags.O_CLOEXEC | OpenFlags.O_NONBLOCK;

    /// <summary>
    /// Opens <paramref name="path"/> never through a link and never waiting on a FIFO, and checks that what it got is
    /// a regular file. Returns -1 when the file does not exist and <paramref name="flags"/> do not create it.
    /// </summary>
    public static int OpenRegular(string path, OpenFlags flags, out long length)
    {
        length = 0;
        int fd = Syscall.open(path, flags | NoFollow, FilePermissions.S_IRUSR | FilePermissions.S_IWUSR | FilePermissions.S_IRGRP | FilePermissions.S_IROTH);
        if (fd < 0)
        {
            var errno = Stdlib.GetLastError();
            if (errno is Errno.ENOENT or Errno.ENOTDIR && (flags & OpenFlags.O_CREAT) == 0) return -1;
            // O_NOFOLLOW answers a link with ELOOP (EMLINK on FreeBSD): say what the file is rather than "too many levels".
            if (errno is Errno.ELOOP or Errno.EMLINK) throw new UnsafeFileException($"{path} is a link");
            throw Error(errno, path);
        }
        if (Syscall.fstat(fd, out var st) != 0)
        {
            var errno = Stdlib.GetLastError();
            Syscall.close(fd);
            throw Error(errno, path);
        }
        var type = st.st_mode & FilePermissions.S_IFMT;
        if (type != FilePermissions.S_IFREG)
        {
            Syscall.close(fd);
            throw new UnsafeFileException($"{path} is {Describe(type)}, not a regular file");
        }
        // O_NONBLOCK stays: it was only there so that opening a FIFO could not hang, and a regular file ignores it.
        length = st.st_size;
        return fd;
    }

    /// <summary>What stands at <paramref name="path"/> without following a link: null when nothing does.</summary>
    public static FilePermissions? TypeAt(string path)
    {
        if (Syscall.lstat(path, out var st) == 0) return st.st_mode & FilePermissions.S_IFMT;
        var errno = Stdlib.GetLastError();
        if (errno is Errno.ENOENT or Errno.ENOTDIR) return null;
        throw Error(errno, path);
    }

    public static string Describe(FilePermissions type) => type switch
    {
        FilePermissions.S_IFLNK => "a link",
        FilePermissions.S_IFDIR => "a folder",
        FilePermissions.S_IFIFO => "a FIFO",
        FilePermissions.S_IFCHR or FilePermissions.S_IFBLK => "a device",
        FilePermissions.S_IFSOCK => "a socket",
        FilePermissions.S_IFREG => "a regular file",
        _ => "not a file",
    };

    /// <summary>Writes all of <paramref name="bytes"/> (a write may take only part of it).</summary>
    public static void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path)
    {
        long done = 0;
        WriteAll(fd, bytes, path, ref done);
    }

    /// <summary>
    /// Writes all of <paramref name="bytes"/>, counting into <paramref name="done"/> what reached the file, so that a
    /// write a full disk cut short can go on from where it stopped rather than write a part twice.
    /// </summary>
    public static unsafe void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path, ref long done)
    {
        long start = done;
        fixed (byte* p = bytes)
        {
            while (done - start < bytes.Length)
            {
                long n = Syscall.write(fd, p + (done - start), (ulong)(bytes.Length - (done - start)));
                if (n < 0)
                {
                    var errno = Stdlib.GetLastError();
                    if (errno == Errno.EINTR) continue;
                    throw Error(errno, path);
                }
                done += n;
            }
        }
    }

    /// <summary>The byte at <paramref name="offset"/>, or -1 past the end.</summary>
    public static unsafe int ReadByteAt(int fd, long offset, string path)
    {
        byte b;
        long n = Syscall.pread(fd, &b, 1, offset);
        if (n < 0) throw Error(Stdlib.GetLastError(), path);
        return n == 0 ? -1 : b;
    }

    public static unsafe int Read(int fd, Span<byte> into, string path)
    {
        fixed (byte* p = into)
        {
            while (true)
            {
                long n = Syscall.read(fd, p, (ulong)into.Length);
                if (n >= 0) return (int)n;
                var errno = Stdlib.GetLastError();
                if (errno != Errno.EINTR) throw Error(errno, path);
            }
        }
    }

    public static void Sync(int fd, string path)
    {
        if (Syscall.fsync(fd) != 0) throw Error(Stdlib.GetLastError(), path);
    }

    public static void Truncate(int fd, string path)
    {
        if (Syscall.ftruncate(fd, 0) != 0) throw Error(Stdlib.GetLastError(), path);
    }

    public static void Close(int fd) => Syscall.close(fd);

    /// <summary>
    /// Takes a write lock on the whole open file without waiting: false when another process (or another open of it in
    /// this one) holds it. Linux locks the open file description, so a second open in one process is refused too;
    /// elsewhere the lock is the process's.
    /// </summary>
    public static bool TryLock(int fd, string path)
    {
        var request = new Flock { l_type = LockType.F_WRLCK, l_whence = SeekFlags.SEEK_SET, l_start = 0, l_len = 0, l_pid = 0 };
        var command = OperatingSystem.IsLinux() ? FcntlCommand.F_OFD_SETLK : FcntlCommand.F_SETLK;
        if (Syscall.fcntl(fd, command, ref request) == 0) return true;
        var errno = Stdlib.GetLastError();
        if (errno is Errno.EAGAIN or Errno.EACCES) return false;
        throw Error(errno, path);
    }

    private static IOException Error(Errno errno, string path) =>
        new($"{path}: {Mono.Unix.UnixMarshal.GetErrorDescription(errno)}", (int)NativeConvert.FromErrno(errno));
}
