using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ragbrawl.Platform;

/// <summary>
/// What the outside services (attribution, social, game analytics, publisher analytics) would have sent, one JSON
/// object a line in <c>events.jsonl</c> of the data directory: <c>time</c>, <c>service</c>, <c>event</c>, and
/// <c>level</c> and <c>attempt</c> where the event has them, then any details. <see cref="Send"/> hands each line to
/// the <see cref="FileWriter"/>, which appends it (O_APPEND, never through a link) and flushes it to the device off
/// the main loop, in order; a disk that refuses keeps the lines for the next try, with one log line. The file rotates
/// at <see cref="DefaultRotateBytes"/>, keeping one old file (<c>events.jsonl.1</c>).
/// An outbox made with a null path records nothing but still raises <see cref="Sent"/>.
/// </summary>
public sealed class Outbox : IDisposable
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "events.jsonl";

    public const long DefaultRotateBytes = 5L * 1024 * 1024;

    private static readonly string[] ReservedKeys = { "time", "service", "event", "level", "attempt" };

    private readonly object gate = new();
    private readonly string? path;
    private readonly Func<DateTimeOffset> clock;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly AppendedFile? file;
    private readonly FileWriter? ownWriter;

    /// <param name="path">The outbox file, or null to record nothing.</param>
    /// <param name="log">Where the outbox says that it cannot write.</param>
    /// <param name="rotateBytes">Size past which the file is moved to <c>.1</c> before the next line.</param>
    /// <param name="clock">The time stamped on each event; the wall clock when null.</param>
    /// <param name="writer">Writes the lines; null: each line is on the device before <see cref="Send"/> returns.</param>
    public Outbox(string? path, GameLog log, long rotateBytes = DefaultRotateBytes, Func<DateTimeOffset>? clock = null, FileWriter? writer = null)
    {
        this.path = path == null ? null : Path.GetFullPath(path);
        this.clock = clock ?? (static () => DateTimeOffset.UtcNow);
        if (this.path == null) return;
        if (writer == null) writer = ownWriter = new FileWriter(background: false);
        file = writer.OpenAppended(this.path, rotateBytes, durable: true,
            e => log.Error($"Cannot write the events outbox {this.path} ({e.Message}); events are kept and written when it can be written again."),
            () => log.Warning($"The events outbox {this.path} is written again."));
    }

    /// <summary>The outbox of a data directory: <see cref="FileName"/> inside it.</summary>
    public static Outbox Open(string dataDirectory, GameLog log, long rotateBytes = DefaultRotateBytes, FileWriter? writer = null) =>
        new(Path.Combine(dataDirectory, FileName), log, rotateBytes, writer: writer);

    /// <summary>The file written, or null when nothing is recorded.</summary>
    public string? FilePath => path;

    /// <summary>Events sent since this outbox was made.</summary>
    public int Count { get; private set; }

    /// <summary>Raised after each event is written, with its time stamped.</summary>
    public event Action<OutboxEvent>? Sent;

    /// <summary>Stamps the event with the time and appends it as one line.</summary>
    public void Send(OutboxEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        OutboxEvent stamped;
        // The quit notification can come from a signal thread while the loop still runs.
        lock (gate)
        {
            stamped = e with { Time = clock().ToUniversalTime() };
            Count++;
            if (file != null) Append(stamped);
        }
        Sent?.Invoke(stamped);
    }

    /// <summary>
    /// The events in one outbox file, in order. A line that does not parse (the torn end of a write cut short by a
    /// crash, or a hand edit) is skipped. A missing file reads as empty.
    /// </summary>
    public static List<OutboxEvent> Read(string file)
    {
        var events = new List<OutboxEvent>();
        if (!File.Exists(file)) return events;
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete), Encoding.UTF8);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            var e = TryParse(line);
            if (e != null) events.Add(e);
        }
        return events;
    }

    /// <summary>An outbox with a writer of its own writes what is pending and closes it; a shared writer is its owner's to dispose.</summary>
    public void Dispose() => ownWriter?.Dispose();

    internal static void Write(Utf8JsonWriter w, OutboxEvent e)
    {
        w.WriteStartObject();
        w.WriteString("time", e.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        w.WriteString("service", e.Service);
        w.WriteString("event", e.Event);
        if (e.Level != null) w.WriteString("level", e.Level);
        if (e.Attempt is int attempt) w.WriteNumber("attempt", attempt);
        if (e.Details != null)
            foreach (var (k, v) in e.Details)
                if (Array.IndexOf(ReservedKeys, k) < 0) w.WriteString(k, v);
        w.WriteEndObject();
    }

    internal static OutboxEvent? TryParse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("service", out var service) || service.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String) return null;
            DateTimeOffset time = default;
            if (root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String)
                DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out time);
            string? level = root.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString() : null;
            int? attempt = root.TryGetProperty("attempt", out var a) && a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out int n) ? n : null;
            Dictionary<string, string>? details = null;
            foreach (var p in root.EnumerateObject())
            {
                if (Array.IndexOf(ReservedKeys, p.Name) >= 0) continue;
                (details ??= new Dictionary<string, string>(StringComparer.Ordinal))[p.Name] =
                    p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            return new OutboxEvent(service.GetString()!, name.GetString()!) { Time = time, Level = level, Attempt = attempt, Details = details };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Append(OutboxEvent e)
    {
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer)) Write(w, e);
        buffer.Write("\n"u8);
        file!.Append(buffer.WrittenSpan);
    }
}
