using System.Text.Json;

namespace Ragbrawl.Platform;

/// <summary>
/// Persistent signed 32-bit integers under exact, case-sensitive keys, kept in a JSON object file.
/// Every change is written through at once and atomically (temporary file, flush to disk, rename), so a
/// crash leaves the old file or the new one. A write that fails logs one line and keeps the values in
/// memory; a damaged file is moved aside with a timestamp and the game goes on from defaults.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "progress.json";

    private readonly object gate = new();
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly SavedFile? file;

    /// <param name="path">The JSON file, or null for a store that lives in memory only.</param>
    /// <param name="log">Where the store says that a file was damaged or could not be written.</param>
    public KeyValueStore(string? path, GameLog log)
    {
        if (path == null) return;
        file = new SavedFile(path, log, title: "Saved progress", fallback: "starting from defaults", saveName: "progress",
            keptNote: "the values are kept in memory");
        Load();
    }

    /// <summary>The store of a data directory: <see cref="FileName"/> inside it.</summary>
    public static KeyValueStore Open(string dataDirectory, GameLog log) => new(Path.Combine(dataDirectory, FileName), log);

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
            // An unchanged value needs no disk write, unless the disk is behind after a failed one.
            if (values.TryGetValue(key, out var old) && old == value && file?.LastSaveFailed != true) return;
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

    private void Save() => file?.Save(fs =>
    {
        using var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (k, v) in values) writer.WriteNumber(k, v);
        writer.WriteEndObject();
    });
}
