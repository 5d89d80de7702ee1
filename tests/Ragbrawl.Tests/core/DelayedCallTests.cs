/*
 * Checks how calls scheduled by method name with Invoke are timed, kept, dropped and cancelled.
 * The tests build an engine around the journalling Probe, schedule calls, then step frames by hand
 * and read the journal, the pending count or the log. Game time moves only when Frame is called,
 * so a delay turns into an exact number of frames.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Core;

public class DelayedCallTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The engine runs the build callback inside its constructor, so the captured probe is set by
    /// the time the tuple is returned; that is why probe! holds. The log sink keeps only message
    /// texts.
    /// </summary>
    private static (Engine engine, Probe probe, List<string> journal, List<string> log) OneProbe()
    {
        var journal = new List<string>();
        var log = new List<string>();
        var gameLog = new GameLog();
        gameLog.AddSink((_, m) => log.Add(m));
        Probe? probe = null;
        var engine = new Engine(s => probe = s.Create("p").AddComponent<Probe>(p => p.Journal = journal), new EngineServices { Log = gameLog });
        return (engine, probe!, journal, log);
    }

    /// <summary>
    /// Steps first and tests afterwards, so the result counts from 1: a call that runs in the very
    /// first frame gives 1. Returns -1 if the condition is still false after max frames.
    /// </summary>
    private static int FramesUntil(Engine engine, Func<bool> condition, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            engine.Frame(Frame);
            if (condition()) return i;
        }
        return -1;
    }

    /// <summary>
    /// A frame adds 1/60 s times the time scale: 0.2 s takes 12 frames at scale 1 and 24 at scale
    /// 0.5. Zero and negative delays still wait for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 12)]
    [InlineData(0.2f, 0.5f, 24)]
    [InlineData(0f, 1f, 1)]
    [InlineData(-3f, 1f, 1)]
    [InlineData(0.1f, 1f, 6)]
    public void Call_RunsAfterItsGameTime(float seconds, float timeScale, int frames)
    {
        var (engine, probe, journal, _) = OneProbe();
        engine.Time.TimeScale = timeScale;
        probe.Invoke("Ping", seconds);
        Assert.Equal(frames, FramesUntil(engine, () => journal.Contains("p:Ping")));
    }

    [Fact]
    public void Calls_SurviveDisableAndDeactivation_AreNeverMerged_AndReachPrivateOperations()
    {
        var (engine, probe, journal, _) = OneProbe();
        probe.Invoke("Ping", 0.1f);
        probe.Invoke("Ping", 0.1f);
        probe.Invoke("Secret", 0.05f);
        probe.Enabled = false;
        probe.GameObject.SetActive(false);
        // Ten frames are about 0.167 s, past both delays. Secret comes first in the journal
        // although it was scheduled last, because it is due at 0.05 s.
        for (int i = 0; i < 10; i++) engine.Frame(Frame);
        Assert.Equal(new[] { "p:Secret", "p:Ping", "p:Ping" }, journal.Where(x => x is "p:Ping" or "p:Secret"));
        Assert.Equal(0, probe.PendingInvokes());
    }

    [Fact]
    public void Calls_AreDroppedWhenTheObjectOrTheBehaviourIsDestroyed()
    {
        var (engine, probe, journal, _) = OneProbe();
        var child = engine.Scene.Create("child", probe.Transform).AddComponent<Probe>(p => p.Journal = journal);
        var loose = engine.Scene.Create("loose").AddComponent<Probe>(p => p.Journal = journal);
        probe.Invoke("Ping", 0.1f);
        child.Invoke("Ping", 0.1f);
        loose.Invoke("Ping", 0.1f);
        engine.Scene.Destroy(probe.GameObject);
        engine.Scene.Destroy(loose);
        // One frame is shorter than the 0.1 s delay, so the pending count can reach zero only
        // through the destroys, not because the calls ran.
        engine.Frame(Frame);
        Assert.Equal(0, engine.Scene.DelayedCalls.Pending);
        for (int i = 0; i < 20; i++) engine.Frame(Frame);
        Assert.DoesNotContain(journal, x => x.EndsWith(":Ping"));
    }

    [Fact]
    public void UnknownName_LogsOneClearLine_AndSchedulesNothing()
    {
        var (engine, probe, _, log) = OneProbe();
        // Names are case-sensitive: "ping" does not find Ping. Its repeat adds no second line,
        // while "Pong" gets its own.
        probe.Invoke("ping", 0.1f);
        probe.Invoke("ping", 0.1f);
        probe.Invoke("Pong", 0.1f);
        Assert.Equal(0, probe.PendingInvokes());
        Assert.Equal(new[]
        {
            "Delayed call \"ping\": Probe on \"p\" has no parameterless operation of that name.",
            "Delayed call \"Pong\": Probe on \"p\" has no parameterless operation of that name.",
        }, log);
    }

    [Fact]
    public void CallScheduledWithoutDelayFromACall_RunsNextFrame_NotInACascade_AndCancelDropsByName()
    {
        var (engine, _, journal, _) = OneProbe();
        var chain = engine.Scene.Create("chain").AddComponent<Chain>();
        chain.Invoke("Again", 0f);
        // Again reschedules itself with zero delay; three frames give exactly three runs because
        // the new call waits for the following frame.
        engine.Frame(Frame);
        engine.Frame(Frame);
        engine.Frame(Frame);
        Assert.Equal(3, chain.Runs);

        var probe = engine.Scene.Find("p")!.GetComponent<Probe>()!;
        probe.Invoke("Ping", 0.1f);
        probe.Invoke("Secret", 0.1f);
        probe.CancelInvoke("Ping");
        for (int i = 0; i < 10; i++) engine.Frame(Frame);
        Assert.DoesNotContain("p:Ping", journal);
        Assert.Contains("p:Secret", journal);
    }

    private sealed class Chain : Behaviour
    {
        public int Runs;

        private void Again()
        {
            Runs++;
            Invoke(nameof(Again), 0f);
        }
    }
}
