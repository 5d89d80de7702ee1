using System.Globalization;
using System.Text;

namespace Ragbrawl.Platform;

/// <summary>
/// The game's log. Every line goes to the attached sinks as written (tests read them there); an
/// application log also writes it, timestamped, to standard error and to <c>ragbrawl.log</c>, which
/// rotates at <see cref="DefaultRotateBytes"/> keeping one old file (<c>ragbrawl.log.1</c>).
/// A log made with <c>new GameLog()</c> writes nowhere but its sinks. The game writes diagnostic lines on its normal
/// path, several a second, so a line is formatted and encoded in buffers the log keeps: writing one allocates nothing.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "ragbrawl.log";

    public const long DefaultRotateBytes = 5L * 1024 * 1024;

    private readonly object gate = new();
    private readonly List<Action<LogLevel, string>> sinks = new();
    private readonly string? filePath;
    private readonly long rotateBytes;
    private readonly TextWriter? stderr;
    private FileStream? file;
    private bool fileFailed;
    private bool disposed;
    private char[] lineBuffer = new char[256];
    private byte[] byteBuffer = new byte[512];
    // Kept by hand: asking the stream for its length costs a system call a line.
    private long fileLength;

    /// <summary>A log that only feeds its sinks.</summary>
    public GameLog() { }

    private GameLog(string? filePath, TextWriter? stderr, LogLevel minimumLevel, long rotateBytes)
    {
        this.filePath = filePath;
        this.stderr = stderr;
        this.rotateBytes = rotateBytes;
        MinimumLevel = minimumLevel;
    }

    /// <summary>
    /// The application's log: standard error plus <c>ragbrawl.log</c> in <paramref name="dataDirectory"/>
    /// (null: standard error only). Debug lines are written only when <paramref name="verbose"/>.
    /// </summary>
    public static GameLog Open(string? dataDirectory, bool verbose = false, TextWriter? stderr = null, long rotateBytes = DefaultRotateBytes)
    {
        string? path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        return new GameLog(path, stderr ?? Console.Error, verbose ? LogLevel.Debug : LogLevel.Info, rotateBytes);
    }

    /// <summary>Lines below this level are dropped by the outputs (sinks still see everything).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>The log file, or null when this log writes no file.</summary>
    public string? FilePath => filePath;

    /// <summary>Receives every line as written, without timestamp; used by tests and by the window's console.</summary>
    public void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public void Write(LogLevel level, string message)
    {
        // The quit notification can come from a signal thread while the loop still runs.
        lock (gate)
        {
            foreach (var s in sinks) s(level, message);
            if (level < MinimumLevel || (stderr == null && filePath == null)) return;
            var line = FormatLine(DateTime.Now, level, message);
            if (stderr != null)
            {
                try { stderr.WriteLine(line); }
                catch (IOException) { }
            }
            if (filePath != null) WriteFile(line);
        }
    }

    /// <summary>The error level: the game's diagnostic lines go here, on the normal path too.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>
    /// Closes the file for good: later lines still reach the sinks and standard error, but no file, so a late line
    /// (from a static service still bound to a finished engine) cannot bring back a folder that was removed.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            file?.Dispose();
            file = null;
        }
    }

    internal static string Format(DateTime when, LogLevel level, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{when:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} {message}");

    /// <summary>The same line as <see cref="Format"/>, in the log's own buffer (valid until the next line).</summary>
    private ReadOnlySpan<char> FormatLine(DateTime when, LogLevel level, string message)
    {
        // Timestamp (23), two spaces and the level name (5).
        int length = 30 + message.Length;
        if (lineBuffer.Length < length) lineBuffer = new char[Math.Max(length, lineBuffer.Length * 2)];
        var span = lineBuffer.AsSpan();
        when.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        span[n++] = ' ';
        LevelName(level).AsSpan().CopyTo(span[n..]);
        n += 5;
        span[n++] = ' ';
        message.AsSpan().CopyTo(span[n..]);
        return span[..(n + message.Length)];
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    private void WriteFile(ReadOnlySpan<char> line)
    {
        if (fileFailed || disposed) return;
        try
        {
            int most = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
            if (byteBuffer.Length < most) byteBuffer = new byte[Math.Max(most, byteBuffer.Length * 2)];
            int count = Encoding.UTF8.GetBytes(line, byteBuffer);
            byteBuffer[count++] = (byte)'\n';
            file ??= OpenFile();
            if (fileLength > 0 && fileLength + count > rotateBytes)
            {
                file.Dispose();
                File.Move(filePath!, filePath + ".1", overwrite: true);
                file = OpenFile();
            }
            file.Write(byteBuffer, 0, count);
            file.Flush();
            fileLength += count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line on stderr, then the game goes on without a log file rather than failing on every line.
            fileFailed = true;
            file?.Dispose();
            file = null;
            try { stderr?.WriteLine(Format(DateTime.Now, LogLevel.Error, $"Cannot write the log file {filePath}: {e.Message}; logging to standard error only.")); }
            catch (IOException) { }
        }
    }

    private FileStream OpenFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(filePath!)!);
        var fs = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        fileLength = fs.Length;
        return fs;
    }
}
