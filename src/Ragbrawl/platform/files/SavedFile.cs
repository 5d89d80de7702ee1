using System.Text.Json;

namespace Ragbrawl.Platform;

/// <summary>
/// A file kept for the player (the saved progress, the settings), with the failure handling both share. Loading: only
/// a regular file within <see cref="SafeFile.MaxSavedBytes"/> is read (a link, a FIFO or a device is never opened
/// through); one that cannot be read or parsed is moved aside for a human to look at, with one log line, and the owner
/// goes on from its defaults; a UTF-8 byte-order mark, which editors add, is fine. Saving: handed to a
/// <see cref="FileWriter"/>, which writes it atomically off the caller's thread; a failed write logs one line per run
/// of failures (a full disk would otherwise log on every change) and is tried again, the values staying in memory.
/// </summary>
internal sealed class SavedFile
{
    private readonly GameLog log;
    private readonly FileWriter writer;
    private readonly bool saves;
    private readonly string title;
    private readonly string fallback;
    private readonly string saveName;
    private readonly string keptNote;
    private readonly Action<IOException?> saved;
    private volatile bool failing;

    /// <param name="path">The file; a relative path is taken from the working directory.</param>
    /// <param name="log">Where a damaged or unwritable file is reported.</param>
    /// <param name="writer">Writes the saves; null: they are written at once on the caller's thread.</param>
    /// <param name="saves">False for a folder that can be read but not written: the file is read, never saved.</param>
    /// <param name="title">Starts the load lines: "Saved progress".</param>
    /// <param name="fallback">Ends the load lines: "starting from defaults".</param>
    /// <param name="saveName">Names the file in the save line: "progress".</param>
    /// <param name="keptNote">Says in the save line what becomes of the values: "the values are kept in memory".</param>
    public SavedFile(string path, GameLog log, FileWriter? writer, bool saves, string title, string fallback, string saveName, string keptNote)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.writer = writer ?? new FileWriter(background: false);
        this.saves = saves;
        this.title = title;
        this.fallback = fallback;
        this.saveName = saveName;
        this.keptNote = keptNote;
        saved = OnSaved;
        if (saves) SafeFile.CleanStaleTemps(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Hands the file's bytes (without a byte-order mark) to <paramref name="parse"/>, which throws
    /// <see cref="JsonException"/> or <see cref="FormatException"/> on a damaged file. False when the file was there
    /// but could not be read or parsed: it has been moved aside then, and the owner should take its defaults. True
    /// also when there is no file.
    /// </summary>
    public bool TryLoad(Action<byte[]> parse)
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.Read(Path);
            if (bytes == null) return true;
        }
        catch (UnsafeFileException e)
        {
            MoveAside($"was not read: {e.Message}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"could not be read ({e.Message})");
            return false;
        }
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            parse(bytes);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            MoveAside($"is damaged ({e.Message})");
            return false;
        }
    }

    /// <summary>Serialises now, writes later (see the class).</summary>
    public void Save(Action<Stream> write)
    {
        if (!saves) return;
        using var buffer = new MemoryStream();
        write(buffer);
        writer.WriteAtomically(Path, buffer.ToArray(), saved);
    }

    private void OnSaved(IOException? error)
    {
        if (error == null)
        {
            failing = false;
            return;
        }
        if (!failing)
            log.Error($"Could not save {saveName} to {Path} ({error.Message}); {keptNote} and saving is retried.");
        failing = true;
    }

    private void MoveAside(string reason)
    {
        try
        {
            string target = SafeFile.MoveAside(Path);
            log.Error($"{title} {Path} {reason}; moved it to {target} and {fallback}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{title} {Path} {reason} and could not be moved aside ({e.Message}); {fallback}.");
        }
    }
}
