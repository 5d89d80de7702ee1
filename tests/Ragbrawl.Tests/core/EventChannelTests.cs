/*
 * Checks the scene's typed event channels: a listener hears only its own event type, in the order
 * of adding, and a channel belongs to one scene. Raise delivers at once, so no frames are needed
 * except to carry out a reload.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Core;

public class EventChannelTests
{
    private readonly record struct Ping(int N);

    private readonly record struct Pong(int N);

    [Fact]
    public void Listeners_HearInTheOrderAdded_OneTypePerChannel_AndChangesDuringARaiseCountFromTheNext()
    {
        var engine = new Engine(_ => { });
        var heard = new List<string>();
        var pings = engine.Scene.Events<Ping>();
        // Named, so that the same handler can be given to both Listen and Unlisten.
        void Second(in Ping p) => heard.Add($"second {p.N}");
        pings.Listen((in Ping p) =>
        {
            heard.Add($"first {p.N}");
            // Unlistened while Ping 1 is being delivered, Second still hears it and is missing
            // only from Ping 3.
            pings.Unlisten(Second);
        });
        pings.Listen(Second);
        engine.Scene.Events<Pong>().Listen((in Pong p) => heard.Add($"pong {p.N}"));

        engine.Scene.Raise(new Ping(1));
        engine.Scene.Raise(new Pong(2));
        engine.Scene.Raise(new Ping(3));

        Assert.Equal(new[] { "first 1", "second 1", "pong 2", "first 3" }, heard);
        Assert.Same(pings, engine.Scene.Events<Ping>());
        // Counts raises, not deliveries: two pings, though three handler calls were made.
        Assert.Equal(2, pings.Raised);
    }

    [Fact]
    public void AReload_GivesTheNewSceneChannelsOfItsOwn()
    {
        var engine = new Engine(_ => { });
        int heard = 0;
        engine.Scene.Events<Ping>().Listen((in Ping _) => heard++);
        var old = engine.Scene;
        engine.ReloadScene();
        // The reload is only requested above; this frame swaps the scene.
        engine.Frame(0.02f);

        engine.Scene.Raise(new Ping(1));
        Assert.NotSame(old, engine.Scene);
        Assert.Equal(0, heard);
        Assert.Equal(0, old.Events<Ping>().Raised);
    }
}
