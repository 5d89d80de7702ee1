using System.Text.Json;

namespace Ragbrawl.Platform;

/// <summary>
/// Persistent signed 32-bit integers under exact, case-sensitive keys, kept in a JSON object file.
/// Every change is handed at once to the file writer, which writes it atomically (temporary file, flush to disk,
/// rename) off the main loop, so a crash leaves the old file or the new one. A write that fails logs one line, keeps
/// the values in memory and is tried again; a damaged file is moved aside with a timestamp and the game goes on from
/// defaults. Several keys set together in a <see cref="Batch"/> are saved once, together.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "progress.json";

    private readonly object gate = new();
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly SavedFile? file;
    private int batchDepth;
    private bool batchChanged;

    /// <param name="path">The JSON file, or null for a store that lives in memory only.</param>
    /// <param name="log">Where the store says that a file was damaged or could not be written.</param>
    /// <param name="writer">Writes the saves off the caller's thread; null: each save is written before the change returns.</param>
    /// <param name="saves">False for a data directory that can be read but not written: the file is read, never written.</param>
    public KeyValueStore(string? path, GameLog log, FileWriter? writer = null, bool saves = true)
    {
        if (path == null) return;
        file = new SavedFile(path, log, writer, saves, title: "Saved progress", fallback: "starting from defaults", saveName: "progress",
            keptNote: "the values are kept in memory");
        Load();
    }

    /// <summary>The store of a data directory: <see cref="FileName"/> inside it.</summary>
    public static KeyValueStore Open(string dataDirectory, GameLog log, FileWriter? writer = null, bool saves = true) =>
        new(Path.Combine(dataDirectory, FileName), log, writer, saves);

    /// <summary>The file behind the store, or null in memory.</summary>
    public string? FilePath => file?.Path;

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when it was never written.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // An unchanged value needs no disk write (a failed one is retried by the writer).
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            Save();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) Save();
        }
    }

    /// <summary>
    /// Holds the saves until the returned scope ends, then saves once if anything changed: keys that belong together
    /// (a level and its counters) reach the disk together, never one without the other.
    /// </summary>
    public BatchScope Batch()
    {
        lock (gate) batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>A copy of every key and value, sorted by key.</summary>
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (gate) return new Dictionary<string, int>(values, StringComparer.Ordinal);
    }

    private void Load() => file!.TryLoad(bytes =>
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                throw new FormatException($"the value of \"{p.Name}\" is not a 32-bit integer");
            read[p.Name] = v;
        }
        foreach (var (k, v) in read) values[k] = v;
    });

    private void EndBatch()
    {
        lock (gate)
        {
            if (--batchDepth > 0 || !batchChanged) return;
            batchChanged = false;
            Save();
        }
    }

    private void Save()
    {
        if (batchDepth > 0)
        {
            batchChanged = true;
            return;
        }
        WriteFile();
    }

    private void WriteFile() => file?.Save(fs =>
    {
        using var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (k, v) in values) writer.WriteNumber(k, v);
        writer.WriteEndObject();
    });

    /// <summary>The scope of <see cref="Batch"/>: disposing it saves what changed.</summary>
    public readonly struct BatchScope(KeyValueStore store) : IDisposable
    {
        public void Dispose() => store.EndBatch();
    }
}
