namespace Ragbrawl.Platform;

/// <summary>Persistent integers under exact keys. Placeholder in memory until the file store lands.</summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    /// <param name="path">The JSON file, or null for a store that lives in memory only.</param>
    public KeyValueStore(string? path, GameLog log)
    {
        _ = path;
        _ = log;
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);
}
