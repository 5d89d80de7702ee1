using Ostra;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Services;

/// <summary>
/// One data directory and the launches of the game on it: each <see cref="Launch"/> is a new process (new store read
/// from the file, new outbox, new services) whose scene holds the analytics object.
/// </summary>
internal sealed class AnalyticsRig : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<GameLog> logs = new();
    private readonly List<Outbox> outboxes = new();

    public List<string> LogLines { get; } = new();

    public string DataDir => dir.Path;

    public string OutboxFile => dir.File(Outbox.FileName);

    public Engine Engine { get; private set; } = null!;

    public Engine Launch(string sceneToken = "sceneToken0001", string? tokenSetting = null, bool socialCanInitialize = true)
    {
        var log = GameLog.Open(dir.Path, verbose: true, stderr: TextWriter.Null);
        log.AddSink((_, m) => LogLines.Add(m));
        logs.Add(log);
        var outbox = Outbox.Open(dir.Path, log);
        outboxes.Add(outbox);
        Engine = new Engine(scene =>
        {
            // As the game scene's builder does, so the attempts are counted in this launch's store.
            PrefManager.Bind(scene.Engine.Store);
            scene.Create("Analytics").AddComponent<Analytics>(a => a.AttributionTokenAndroid = sceneToken);
        }, new EngineServices
        {
            Log = log,
            Store = KeyValueStore.Open(dir.Path, log),
            Outside = new OutboxServices(outbox, log, tokenSetting, socialCanInitialize),
        });
        Engine.Frame(1 / 60f);
        return Engine;
    }

    /// <summary>Reloads the scene as Next, Retry and key R do.</summary>
    public void Reload()
    {
        Engine.ReloadScene();
        Engine.Frame(1 / 60f);
        Engine.Frame(1 / 60f);
    }

    public List<OutboxEvent> Events(string? service = null) =>
        Outbox.Read(OutboxFile).Where(e => service == null || e.Service == service).ToList();

    /// <summary>The publisher's events as "event level attempt".</summary>
    public List<string> PublisherEvents() =>
        Events(PublisherAnalytics.ServiceName).Select(e => $"{e.Event} {e.Level} {e.Attempt}".TrimEnd()).ToList();

    public void Dispose()
    {
        foreach (var o in outboxes) o.Dispose();
        foreach (var l in logs) l.Dispose();
        Analytics.instance = null;
        dir.Dispose();
    }
}
