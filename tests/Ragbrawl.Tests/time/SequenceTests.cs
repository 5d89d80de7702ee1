/*
 * Drives iterator sequences through an Engine with fixed frames of 1/60 s and reads their progress
 * from a list of strings. Most tests build a one-object scene, start the Steps iterator on its
 * Probe, step the engine and count the log entries. They cover when a step resumes, which clock a
 * wait follows, what ends a sequence, and what its handle reports afterwards.
 */
using Ragbrawl.Platform;
using Ragbrawl.Tests.Core;

namespace Ragbrawl.Tests.Time;

public class SequenceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Logs once before the first yield and once after each wait, so n waits give n + 1 entries and
    /// a count of 2 means exactly one wait has ended.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, params Wait[] waits)
    {
        log.Add("step 0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"step {i + 1}");
        }
    }

    /// <summary>
    /// The builder has run by the time the Engine constructor returns, so the captured probe is
    /// already set.
    /// </summary>
    private static (Engine engine, Probe probe) Scene()
    {
        Probe? probe = null;
        var engine = new Engine(s => probe = s.Create("p").AddComponent<Probe>());
        return (engine, probe!);
    }

    [Fact]
    public void FirstSteps_RunInsideTheCaller_AndOneFrameWaitsResumeOnceAFrame()
    {
        var (engine, probe) = Scene();
        var log = new List<string>();
        probe.StartSequence(Steps(log, Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(new[] { "step 0" }, log);
        engine.Frame(Frame);
        Assert.Equal(2, log.Count);
        engine.Frame(Frame);
        Assert.Equal(3, log.Count);
    }

    [Theory]
    // wait kind, seconds, time scale -> frames of 1/60 s until it resumes (-1: not within 600)
    [InlineData(WaitKind.GameSeconds, 0.5f, 1f, 30)]
    [InlineData(WaitKind.GameSeconds, 0.5f, 0.5f, 60)]
    [InlineData(WaitKind.GameSeconds, 0.5f, 0f, -1)]
    [InlineData(WaitKind.GameSeconds, 0f, 1f, 1)]
    [InlineData(WaitKind.RealSeconds, 1.5f, 0f, 90)]
    [InlineData(WaitKind.RealSeconds, 1.5f, 2f, 90)]
    public void TimedWaits_FollowTheirClock(WaitKind kind, float seconds, float scale, int frames)
    {
        var (engine, probe) = Scene();
        engine.Time.TimeScale = scale;
        var log = new List<string>();
        // At scale 0.5 a frame adds 1/120 s of game time, so half a second takes 60 frames, while
        // a real-time wait of 1.5 s takes 90 at either scale. A wait of zero seconds still costs
        // one frame.
        probe.StartSequence(Steps(log, kind == WaitKind.GameSeconds ? Wait.ForSeconds(seconds) : Wait.ForRealSeconds(seconds)));
        int resumed = -1;
        for (int i = 1; i <= 600 && resumed < 0; i++)
        {
            engine.Frame(Frame);
            if (log.Count == 2) resumed = i;
        }
        Assert.Equal(frames, resumed);
    }

    [Fact]
    public void Sequence_GoesOnWhileDisabled_EndsOnDeactivationOrDestroy_AndNeverComesBack()
    {
        var (engine, probe) = Scene();
        var other = engine.Scene.Create("o").AddComponent<Probe>();
        var a = new List<string>();
        var b = new List<string>();
        var forever = Enumerable.Repeat(Wait.NextFrame, 100).ToArray();
        probe.StartSequence(Steps(a, forever));
        other.StartSequence(Steps(b, forever));
        // Disabling only the component leaves its sequence running, so both logs reach 2 entries
        // in the next frame.
        probe.Enabled = false;
        engine.Frame(Frame);
        Assert.Equal(2, a.Count);

        // The two endings differ in timing: deactivation stops the first log at 2, whereas the
        // destroyed object's sequence still takes one step in the coming frame and ends at 3.
        probe.GameObject.SetActive(false);
        engine.Scene.Destroy(other.GameObject);
        engine.Frame(Frame);
        // Reactivating must not revive the sequence; five more frames would otherwise add entries
        // to the first log.
        probe.GameObject.SetActive(true);
        probe.Enabled = true;
        for (int i = 0; i < 5; i++) engine.Frame(Frame);
        Assert.Equal(2, a.Count);
        Assert.Equal(3, b.Count);
        Assert.Equal(0, engine.Scene.Sequences.Count);
    }

    [Fact]
    public void SequenceStartedAtLoad_ResumesInTheFirstFrame_AlsoAfterAReload()
    {
        var log = new List<string>();
        var engine = new Engine(s => s.Create("p").AddComponent<Probe>(p => p.OnAwake = q => q.StartSequence(Steps(log, Wait.NextFrame))));
        engine.Frame(Frame);
        Assert.Equal(new[] { "step 0", "step 1" }, log);
        // The next frame adds only the new scene's "step 0" and the one after it "step 1", so
        // sequences started by this reload do not resume in the frame that loads them.
        engine.ReloadScene();
        engine.Frame(Frame);
        Assert.Equal(3, log.Count);
        engine.Frame(Frame);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void SequenceStartedOnAnInactiveObject_DoesNotRun_AndSaysSo()
    {
        var lines = new List<string>();
        var gameLog = new GameLog();
        gameLog.AddSink((_, m) => lines.Add(m));
        Probe? probe = null;
        var engine = new Engine(s => probe = s.Create("p").AddComponent<Probe>(), new EngineServices { Log = gameLog });
        probe!.GameObject.SetActive(false);
        var log = new List<string>();
        var seq = probe.StartSequence(Steps(log, Wait.NextFrame));
        // A handle comes back even though nothing was started, so callers can test IsDone without
        // a null check. The empty log shows that not even the first step ran.
        Assert.True(seq.IsDone);
        Assert.Empty(log);
        Assert.Single(lines);
    }

    [Fact]
    public void StopAndSelfDeactivation_EndTheSequenceBeforeItsNextStep()
    {
        var (engine, probe) = Scene();
        var log = new List<string>();
        var seq = probe.StartSequence(Steps(log, Wait.NextFrame, Wait.NextFrame));
        seq.Stop();
        engine.Frame(Frame);
        Assert.Single(log);

        // This iterator switches off its owner inside StartSequence. The running step still
        // finishes, which logs "off", but the code after its yield is never reached.
        probe.StartSequence(SwitchOffOwner(probe, log));
        engine.Frame(Frame);
        engine.Frame(Frame);
        Assert.Equal(new[] { "step 0", "off" }, log);
    }

    [Fact]
    public void HandleOfAnEndedSequence_StaysDone_AndCannotStopTheSequenceStartedAfterIt()
    {
        var (engine, probe) = Scene();
        var log = new List<string>();
        var old = probe.StartSequence(Steps(log, Wait.NextFrame));
        // The first frame resumes the only wait and runs the iterator to its end; the second shows
        // that the ended handle stays that way.
        engine.Frame(Frame);
        engine.Frame(Frame);
        Assert.True(old.IsDone);
        Assert.Null(old.Owner);

        var next = probe.StartSequence(Steps(log, Wait.NextFrame, Wait.NextFrame));
        // Stopping through the old handle must do nothing, even though both sequences have the
        // same owner. The five log entries below prove that the second one ran through.
        old.Stop();
        Assert.False(next.IsDone);
        Assert.Same(probe, next.Owner);
        engine.Frame(Frame);
        engine.Frame(Frame);
        Assert.Equal(new[] { "step 0", "step 1", "step 0", "step 1", "step 2" }, log);
        Assert.True(next.IsDone);
    }

    private static IEnumerator<Wait> SwitchOffOwner(Behaviour owner, List<string> log)
    {
        owner.GameObject.SetActive(false);
        log.Add("off");
        yield return Wait.NextFrame;
        log.Add("never");
    }
}
