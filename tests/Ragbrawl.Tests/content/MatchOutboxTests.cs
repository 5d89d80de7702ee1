/*
 * Plays a failed attempt, a retry, a win and the start of the next level on a real engine, with
 * store and outbox in a temporary directory. The publisher's events are then read back from the
 * outbox file and compared in order.
 */
using Ostra;
using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class MatchOutboxTests
{
    [Fact]
    public void FreshInstall_FailRetryWinNext_LeavesTheLevelEventsInTheOutbox()
    {
        // Using variables are disposed in reverse order, so the outbox closes before its directory
        // goes.
        using var dir = new TempDir();
        var log = new GameLog();
        using var outbox = Outbox.Open(dir.Path, log);
        GameSceneParts parts = null!;
        var engine = new Engine(scene => parts = GameScene.Create(scene), new EngineServices
        {
            Seed = 4,
            Log = log,
            Store = KeyValueStore.Open(dir.Path, log),
            Outside = new OutboxServices(outbox, log),
        });
        void Run(double seconds)
        {
            // Seconds become whole frames, rounded up: 0.2 gives 12 frames and 3.6 gives 216.
            for (int i = 0; i < seconds * 60; i++) engine.Frame(1f / 60f);
        }

        Run(0.2);
        parts.Hud.TapToPlay.OnClick.Invoke();
        Run(3.6);
        parts.Manager.Failled();
        parts.Hud.Retry.OnClick.Invoke();
        Run(0.2);
        parts.Hud.TapToPlay.OnClick.Invoke();
        Run(3.6);
        parts.Manager.Winned();
        Run(5);
        parts.Hud.Next.OnClick.Invoke();
        Run(0.2);
        parts.Hud.TapToPlay.OnClick.Invoke();
        Run(0.5);
        // The instance is static and would otherwise carry over into later tests.
        Analytics.instance = null;

        var publisher = Outbox.Read(dir.File(Outbox.FileName)).Where(e => e.Service == PublisherAnalytics.ServiceName)
            .Select(e => $"{e.Event} {e.Level} {e.Attempt}".TrimEnd());
        // The retry raises the attempt from 1 to 2 on level 0; the win moves on to level 1, where
        // attempts count from 1 again. Events without level or attempt are trimmed to their name.
        Assert.Equal(new[]
        {
            "game_start", "level_start 0 1", "level_fail 0 1", "level_restart 0 1", "level_start 0 2", "level_complete 0 2", "level_start 1 1",
        }, publisher);
    }
}
