using System.Text.Json;

namespace Ragbrawl.Platform;

/// <summary>
/// A file kept for the player (the saved progress, the settings), with the failure handling both share. Loading: a
/// file that cannot be read or parsed is moved aside for a human to look at, with one log line, and the owner goes on
/// from its defaults. Saving: written through <see cref="AtomicFile"/>; a failed write logs one line per run of
/// failures (a read-only folder would otherwise log on every change) and the owner keeps its values in memory.
/// </summary>
internal sealed class SavedFile
{
    private readonly GameLog log;
    private readonly string title;
    private readonly string fallback;
    private readonly string saveName;
    private readonly string keptNote;

    /// <param name="path">The file; a relative path is taken from the working directory.</param>
    /// <param name="log">Where a damaged or unwritable file is reported.</param>
    /// <param name="title">Starts the load lines: "Saved progress".</param>
    /// <param name="fallback">Ends the load lines: "starting from defaults".</param>
    /// <param name="saveName">Names the file in the save line: "progress".</param>
    /// <param name="keptNote">Says in the save line what becomes of the values: "the values are kept in memory".</param>
    public SavedFile(string path, GameLog log, string title, string fallback, string saveName, string keptNote)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.title = title;
        this.fallback = fallback;
        this.saveName = saveName;
        this.keptNote = keptNote;
    }

    public string Path { get; }

    /// <summary>True from a failed save until the next one succeeds: the disk is behind the values in memory.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>
    /// Hands the file's bytes to <paramref name="parse"/>, which throws <see cref="JsonException"/> or
    /// <see cref="FormatException"/> on a damaged file. False when the file was there but could not be read or
    /// parsed: it has been moved aside then, and the owner should take its defaults. True also when there is no file.
    /// </summary>
    public bool TryLoad(Action<byte[]> parse)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return true;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"could not be read ({e.Message})");
            return false;
        }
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

    public void Save(Action<Stream> write)
    {
        try
        {
            AtomicFile.Write(Path, write);
            LastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!LastSaveFailed)
                log.Error($"Could not save {saveName} to {Path} ({e.Message}); {keptNote} and saving is retried on the next change.");
            LastSaveFailed = true;
        }
    }

    private void MoveAside(string reason)
    {
        try
        {
            string target = AtomicFile.MoveAside(Path);
            log.Error($"{title} {Path} {reason}; moved it to {target} and {fallback}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{title} {Path} {reason} and could not be moved aside ({e.Message}); {fallback}.");
        }
    }
}
