using Ostra;
using Ragbrawl.Desktop;
using Ragbrawl.Desktop.Hosting;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Cli;

[Collection(GameCollection.Name)]
public class AttributionFlagTests
{
    /// <summary>Puts an analytics object with a scene token into the running scene, plays a tap, then closes.</summary>
    private sealed class AnalyticsHost : IGameHost
    {
        public int Run(Engine engine, QuitRequest quit)
        {
            engine.Scene.Create("Analytics").AddComponent<Analytics>(a => a.AttributionTokenAndroid = "sceneToken-1111");
            engine.Frame(1f / 60f);
            Analytics.LevelStart();
            engine.Frame(1f / 60f);
            return 0;
        }
    }

    [Fact]
    public void TokenFlag_ReachesTheAttributionService_MaskedInOutboxAndLog()
    {
        using var dir = new TempDir();
        const string token = "flagSecret-9876";
        int code = Program.Run(["--data-dir", dir.Path, "--attribution-token", token, "--verbose"], TextWriter.Null, TextWriter.Null, _ => new AnalyticsHost());
        Analytics.instance = null;

        Assert.Equal(0, code);
        var events = Outbox.Read(dir.File(Outbox.FileName));
        Assert.Equal("****9876", events.Single(e => e.Service == Attribution.ServiceName).Details!["token"]);
        Assert.Contains(events, e => e.Event == "level_start" && e.Level == "0" && e.Attempt == 1);
        foreach (var file in new[] { Outbox.FileName, GameLog.FileName })
            Assert.DoesNotContain(token, File.ReadAllText(dir.File(file)));
        // The quit on the way out is a normal one: the next launch sends the game-start event again.
        Assert.Equal(0, KeyValueStore.Open(dir.Path, new GameLog()).GetInt("GameFirstStart"));
    }
}
