using System.Runtime.InteropServices;

namespace Ragbrawl.Desktop.Audio;

/// <summary>
/// Points the process's native standard output and error at /dev/null for a moment: opening the sound device with
/// no sound card makes ALSA and the audio library print dozens of lines there, which are not the game's to show.
/// C stdio is flushed before the streams come back, so nothing buffered leaks out afterwards. Does nothing off Unix.
/// </summary>
internal sealed class QuietNativeOutput : IDisposable
{
    private const int OWrOnly = 1;
    private readonly int savedOut = -1, savedErr = -1;

    private QuietNativeOutput()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int devNull = open("/dev/null", OWrOnly);
            if (devNull < 0) return;
            Console.Out.Flush();
            Console.Error.Flush();
            fflush(IntPtr.Zero);
            savedOut = dup(1);
            savedErr = dup(2);
            dup2(devNull, 1);
            dup2(devNull, 2);
            close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            savedOut = savedErr = -1;
        }
    }

    public static QuietNativeOutput Begin() => new();

    public void Dispose()
    {
        if (savedOut < 0 && savedErr < 0) return;
        fflush(IntPtr.Zero);
        if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); }
        if (savedErr >= 0) { dup2(savedErr, 2); close(savedErr); }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc")]
    private static extern int dup(int fd);

    [DllImport("libc")]
    private static extern int dup2(int from, int to);

    [DllImport("libc")]
    private static extern int close(int fd);

    [DllImport("libc")]
    private static extern int fflush(IntPtr stream);
}
