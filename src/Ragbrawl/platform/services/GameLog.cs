using System.Globalization;
using System.Text;

namespace Ragbrawl.Platform;

/// <summary>
/// The game's log. Every line goes to the attached sinks as written (tests read them there); an application log also
/// writes it, timestamped, to <c>ragbrawl.log</c> (through the <see cref="FileWriter"/>, off the caller's thread: a
/// warning or an error wakes the writer at once, other lines wait for its next round, at most
/// <see cref="FileWriter.LazyWait"/>, since waking it costs the caller tens of microseconds a line),
/// which rotates at <see cref="DefaultRotateBytes"/> keeping one old file (<c>ragbrawl.log.1</c>), and to standard
/// error. The terminal stays quiet: it shows warnings and errors, and everything else (information, debug lines, the
/// game's diagnostic lines) only when verbose. The game's diagnostic lines (<see cref="Diagnostic"/>) are a category of
/// their own at the error level: the file keeps every one, spelled as written. A log made with <c>new GameLog()</c>
/// writes nowhere but its sinks. The game writes diagnostic lines on its normal path, several a second, so a line is
/// formatted and encoded in buffers the log keeps: writing one allocates nothing. An output that fails (a full disk, a
/// closed standard error) is never fatal: the file says so once on standard error and is tried again, standard error
/// is dropped.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "ragbrawl.log";

    public const long DefaultRotateBytes = 5L * 1024 * 1024;

    private readonly object gate = new();
    private readonly List<Action<LogLevel, string>> sinks = new();
    private readonly AppendedFile? file;
    private readonly FileWriter? writer;
    private readonly bool ownsWriter;
    private readonly TextWriter? stderr;
    private bool stderrFailed;
    private bool disposed;
    private char[] lineBuffer = new char[256];
    private readonly char[] stamp = new char[32];
    private int stampLength;
    private long stampMillisecond = -1;
    private byte[] byteBuffer = new byte[512];

    /// <summary>A log that only feeds its sinks.</summary>
    public GameLog() { }

    private GameLog(string? filePath, TextWriter? stderr, bool verbose, long rotateBytes, FileWriter? writer)
    {
        this.stderr = stderr;
        Verbose = verbose;
        MinimumLevel = verbose ? LogLevel.Debug : LogLevel.Info;
        if (filePath == null) return;
        ownsWriter = writer == null;
        this.writer = writer ??= new FileWriter(background: false);
        file = writer.OpenAppended(filePath, rotateBytes, durable: false, FileFailed, FileRecovered);
    }

    /// <summary>
    /// The application's log: standard error plus <c>ragbrawl.log</c> in <paramref name="dataDirectory"/>
    /// (null: standard error only). Debug lines are written, and the terminal shows everything, only when
    /// <paramref name="verbose"/>. <paramref name="writer"/> writes the file; null: each line before the call returns.
    /// </summary>
    public static GameLog Open(string? dataDirectory, bool verbose = false, TextWriter? stderr = null, long rotateBytes = DefaultRotateBytes,
        FileWriter? writer = null)
    {
        string? path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        return new GameLog(path, stderr ?? Console.Error, verbose, rotateBytes, writer);
    }

    /// <summary>Lines below this level are dropped by the outputs (sinks still see everything).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>The terminal shows every line the file gets, not only warnings and errors.</summary>
    public bool Verbose { get; }

    /// <summary>The log file, or null when this log writes no file.</summary>
    public string? FilePath => file?.Path;

    /// <summary>Receives every line as written, without timestamp; used by tests and by the window's console.</summary>
    public void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public void Write(LogLevel level, string message) => Write(level, message, diagnostic: false);

    /// <summary>The error level, for real errors: the file and the terminal both show them.</summary>
    public void Error(string message) => Write(LogLevel.Error, message, diagnostic: false);

    /// <summary>
    /// One of the game's own diagnostic lines ("Winned!", "Cadera", the level traces): at the error level in the file,
    /// spelled exactly, but on the terminal only when verbose, so a player's terminal does not fill with them.
    /// </summary>
    public void Diagnostic(string message) => Write(LogLevel.Error, message, diagnostic: true);

    public void Warning(string message) => Write(LogLevel.Warning, message, diagnostic: false);

    public void Info(string message) => Write(LogLevel.Info, message, diagnostic: false);

    public void Debug(string message) => Write(LogLevel.Debug, message, diagnostic: false);

    /// <summary>Waits until the file has every line written so far (tests, and before a report is read).</summary>
    public void Flush()
    {
        writer?.Flush();
    }

    /// <summary>
    /// Closes the file for good: later lines still reach the sinks and standard error, but no file, so a late line
    /// (from a static service still bound to a finished engine) cannot bring back a folder that was removed. A writer
    /// passed in is the caller's to dispose (after the log), which writes what is still pending.
    /// </summary>
    public void Dispose()
    {
        lock (gate) disposed = true;
        if (ownsWriter) writer?.Dispose();
    }

    private void Write(LogLevel level, string message, bool diagnostic)
    {
        // The quit notification can come from a signal thread while the loop still runs.
        lock (gate)
        {
            foreach (var s in sinks) s(level, message);
            if (level < MinimumLevel || (stderr == null && file == null)) return;
            var line = FormatLine(DateTime.Now, level, message);
            bool terminal = Verbose || (level >= LogLevel.Warning && !diagnostic);
            if (terminal) WriteStderr(line);
            // Warnings and errors reach the file at once; the rest (the game's diagnostic lines, several a second in
            // play) waits for the writer's next round rather than waking it line by line.
            if (file != null && !disposed) WriteFile(line, wake: level >= LogLevel.Warning && !diagnostic);
        }
    }

    private void WriteStderr(ReadOnlySpan<char> line)
    {
        if (stderr == null || stderrFailed) return;
        try { stderr.WriteLine(line); }
        catch (Exception)
        {
            // A closed or broken standard error (the game started with 2>&-): the file keeps the lines.
            stderrFailed = true;
        }
    }

    private void FileFailed(IOException e)
    {
        lock (gate) WriteStderr(Format(DateTime.Now, LogLevel.Error,
            $"Cannot write the log file {file!.Path} ({e.Message}); its lines are kept and written when it can be written again."));
    }

    private void FileRecovered()
    {
        lock (gate) WriteStderr(Format(DateTime.Now, LogLevel.Warning, $"The log file {file!.Path} is written again."));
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
        // The game writes its lines in bursts (a handler's few, one per fighter): lines of the same millisecond share
        // one formatted timestamp, which is most of the cost of a line.
        long millisecond = when.Ticks / TimeSpan.TicksPerMillisecond;
        if (millisecond != stampMillisecond)
        {
            when.TryFormat(stamp, out stampLength, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            stampMillisecond = millisecond;
        }
        stamp.AsSpan(0, stampLength).CopyTo(span);
        int n = stampLength;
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

    private void WriteFile(ReadOnlySpan<char> line, bool wake)
    {
        int most = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (byteBuffer.Length < most) byteBuffer = new byte[Math.Max(most, byteBuffer.Length * 2)];
        int count = Encoding.UTF8.GetBytes(line, byteBuffer);
        byteBuffer[count++] = (byte)'\n';
        file!.Append(byteBuffer.AsSpan(0, count), wake);
    }
}
