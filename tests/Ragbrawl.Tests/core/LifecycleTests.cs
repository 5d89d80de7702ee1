/*
 * Checks which hooks a behaviour receives, in what order and how often, and how a frame's time is
 * split into physics steps. Most tests build a scene of journalling probes, step frames by hand
 * and compare the journal with an exact list. Loading and enabling follow the build callback;
 * within a frame, physics steps come before the start pass, which comes before the updates.
 * Switching a behaviour or object on or off acts at once, while destroying waits for the end of
 * the frame.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Hands the journal to the build callback, which the engine runs inside its constructor; the
    /// awake and enable entries are therefore in the list as soon as this returns.
    /// </summary>
    private static Engine Scene(List<string> journal, Action<Scene, List<string>> build) =>
        new(scene => build(scene, journal));

    /// <summary>
    /// Drops the physics entries, so tests that step 0.01 s need not care in which frame a 0.02 s
    /// step falls due.
    /// </summary>
    private static List<string> WithoutSteps(List<string> journal) => journal.Where(x => !x.EndsWith(":fixed")).ToList();

    /// <summary>
    /// Sets the journal before the extra configuration and before any hook runs, so no entry goes
    /// to the probe's own default list.
    /// </summary>
    private static Probe AddProbe(GameObject go, List<string> journal, Action<Probe>? configure = null) =>
        go.AddComponent<Probe>(p => { p.Journal = journal; configure?.Invoke(p); });

    [Fact]
    public void Hooks_RunInTheDocumentedOrder_AndPhysicsStepsOnlyAfterStart()
    {
        var j = new List<string>();
        var engine = Scene(j, (s, j) => AddProbe(s.Create("a"), j));
        Assert.Equal(new[] { "a:awake", "a:enable" }, j);
        j.Clear();
        // A full 0.02 s step is due in this frame already, but the probe has not started when the
        // steps run, so no "a:fixed" appears until the next frame.
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a:start", "a:update" }, j);
        j.Clear();
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a:fixed", "a:update" }, j);
        j.Clear();
        engine.Scene.Find("a")!.SetActive(false);
        // Find still returns the object although it is inactive. It was disabled by SetActive, so
        // destroying it adds only the destroy entry, not a second disable.
        engine.Scene.Destroy(engine.Scene.Find("a")!);
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a:disable", "a:destroy" }, j);
    }

    [Fact]
    public void LifecycleState_FollowsTheHooks_OnTheBehaviourAndItsObject()
    {
        Probe? probe = null;
        LifecycleState duringBuild = default, objectDuringBuild = default;
        var engine = new Engine(s =>
        {
            var go = s.Create("a");
            probe = go.AddComponent<Probe>();
            // Read inside the build callback, where nothing has been loaded yet: both states are
            // still New.
            duringBuild = probe.Lifecycle;
            objectDuringBuild = go.Lifecycle;
        });
        var a = probe!.GameObject;
        Assert.Equal((LifecycleState.New, LifecycleState.New), (duringBuild, objectDuringBuild));
        // Loaded and enabled after the build; started by the first frame's start-up pass.
        Assert.Equal((LifecycleState.Loaded, LifecycleState.Running), (probe.Lifecycle, a.Lifecycle));
        engine.Frame(0.02f);
        Assert.Equal(LifecycleState.Running, probe.Lifecycle);
        probe.Enabled = false;
        // Disabling the behaviour takes it back from Running to Started and leaves its object
        // running.
        Assert.Equal((LifecycleState.Started, LifecycleState.Running), (probe.Lifecycle, a.Lifecycle));
        probe.Enabled = true;
        a.SetActive(false);
        // Deactivating the object takes both down: the behaviour to Started, the object to Loaded.
        Assert.Equal((LifecycleState.Started, LifecycleState.Loaded), (probe.Lifecycle, a.Lifecycle));
        a.SetActive(true);
        engine.Scene.Destroy(a);
        // Destroying waits for the end of the frame: until then it runs on.
        Assert.Equal((LifecycleState.Running, LifecycleState.Running), (probe.Lifecycle, a.Lifecycle));
        engine.Frame(0.02f);
        Assert.Equal((LifecycleState.Destroyed, LifecycleState.Destroyed), (probe.Lifecycle, a.Lifecycle));
    }

    [Theory]
    // object active, parent active, behaviour enabled -> hooks after the build and one frame
    [InlineData(true, true, true, "awake enable start update")]
    [InlineData(true, true, false, "awake")]
    [InlineData(false, true, true, "")]
    [InlineData(true, false, true, "")]
    public void LoadStep_AndRunning_FollowActivityInTheHierarchyAndTheEnabledFlag(bool active, bool parentActive, bool enabled, string expected)
    {
        var j = new List<string>();
        Probe? probe = null;
        var engine = Scene(j, (s, j) =>
        {
            var parent = s.Create("p");
            var child = s.Create("c", parent.Transform);
            // The component is added before the activity flags are set, yet the flags still decide
            // its hooks, since loading waits until the build callback has ended.
            probe = AddProbe(child, j, p => p.Enabled = enabled);
            child.SetActive(active);
            parent.SetActive(parentActive);
        });
        engine.Frame(0.01f);
        // Cuts the "c:" prefix, leaving bare hook names to join.
        Assert.Equal(expected, string.Join(" ", j.Select(x => x[2..])));
        Assert.Equal(active && parentActive && enabled, probe!.IsActiveAndEnabled);

        // Switching everything on later catches up with the hooks that were missing, once each.
        j.Clear();
        engine.Scene.Find("p")!.SetActive(true);
        engine.Scene.Find("c")!.SetActive(true);
        probe.Enabled = true;
        engine.Frame(0.01f);
        var hooks = j.Select(x => x[2..]).ToList();
        // A hook that already ran before the journal was cleared must not come again (0); one held
        // back must come now (1). With the row (true, true, false), awake has run, so only enable
        // and start are caught up.
        Assert.Equal(active && parentActive ? 0 : 1, hooks.Count(h => h == "awake"));
        Assert.Equal(active && parentActive && enabled ? 0 : 1, hooks.Count(h => h == "enable"));
        Assert.Equal(active && parentActive && enabled ? 0 : 1, hooks.Count(h => h == "start"));
        Assert.Equal(1, hooks.Count(h => h == "update"));
    }

    [Fact]
    public void DisablingALaterBehaviourFromAnUpdate_SkipsItsUpdateThatFrame_AndItsStartWaitsForReenable()
    {
        var j = new List<string>();
        Probe? b = null;
        var engine = Scene(j, (s, j) =>
        {
            // The lambda captures b before the next line assigns it; that works because updates
            // run only from Frame, after the build.
            AddProbe(s.Create("a"), j, p => p.OnUpdate = _ => { if (b!.Enabled) b.Enabled = false; });
            b = AddProbe(s.Create("b"), j);
        });
        j.Clear();
        engine.Frame(0.01f);
        // The start pass covers both probes before the first update, so b has started by the time
        // a disables it; it only loses its update.
        Assert.Equal(new[] { "a:start", "b:start", "a:update", "b:disable" }, WithoutSteps(j));

        j.Clear();
        b!.Enabled = true;
        engine.Frame(0.01f);
        // Enabling writes "b:enable" at once, before the frame. No second "b:start" follows, as a
        // behaviour starts only once.
        Assert.Equal(new[] { "b:enable", "a:update", "b:disable" }, WithoutSteps(j));
    }

    [Fact]
    public void BehaviourEnabledDuringUpdate_StartsNextFrame_BeforeItsFirstUpdate()
    {
        var j = new List<string>();
        Probe? late = null;
        var engine = Scene(j, (s, j) =>
        {
            late = AddProbe(s.Create("late"), j, p => p.Enabled = false);
            AddProbe(s.Create("a"), j, p => p.OnUpdate = _ => late!.Enabled = true);
        });
        engine.Frame(0.01f);
        Assert.Equal(new[] { "late:awake", "a:awake", "a:enable", "a:start", "a:update", "late:enable" }, WithoutSteps(j));
        j.Clear();
        engine.Frame(0.01f);
        // Although late was created first, it updates after a, matching the order in which the two
        // were enabled.
        Assert.Equal(new[] { "late:start", "a:update", "late:update" }, WithoutSteps(j));
    }

    [Fact]
    public void SwitchingOffAndOnInsideHandlers_FiresPairedHooks_NeverTwiceInARow()
    {
        var j = new List<string>();
        var engine = Scene(j, (s, j) =>
        {
            var root = s.Create("root");
            // Deactivates itself in its enable handler: the disable handler follows, and it never starts.
            AddProbe(s.Create("shy", root.Transform), j, p => p.OnEnabled = q => q.GameObject.SetActive(false));
            // Switches its whole parent off and on again in one update.
            AddProbe(s.Create("flicker", root.Transform), j, p => p.OnUpdate = q =>
            {
                // The entry is written before this delegate runs, so the count is 1 in the first
                // update and 2 in the second, where the switching is skipped.
                if (q.Journal.Count(x => x == "flicker:update") > 1) return;
                // Switching root off disables flicker. Clearing Enabled while it is off adds
                // nothing, and switching root on does not enable it, as its own flag is false.
                // Only the last line does, so four switches give one disable and one enable.
                root.SetActive(false);
                q.Enabled = false;
                root.SetActive(true);
                q.Enabled = true;
            });
            // Disables itself in its load step: it loads but never enables.
            AddProbe(s.Create("lazy", root.Transform), j, p => p.OnAwake = q => q.Enabled = false);
        });
        engine.Frame(0.01f);
        engine.Frame(0.01f);

        // The first six entries come from the build: each object runs its awake and enable before
        // the next object loads.
        Assert.Equal(new[] { "shy:awake", "shy:enable", "shy:disable", "flicker:awake", "flicker:enable", "lazy:awake" }, j.Take(6));
        Assert.DoesNotContain("shy:start", j);
        Assert.DoesNotContain("lazy:enable", j);
        var flicker = j.Where(x => x.StartsWith("flicker:") && x is "flicker:enable" or "flicker:disable").ToList();
        Assert.Equal(new[] { "flicker:enable", "flicker:disable", "flicker:enable" }, flicker);
        Assert.Equal(2, j.Count(x => x == "flicker:update"));
    }

    [Fact]
    public void AddComponentConfigure_CanDisableTheBehaviour_WithoutRunningItsLoadStepEarly()
    {
        var j = new List<string>();
        var engine = new Engine(_ => { });
        var go = engine.Scene.Create("x");
        bool loadedDuringConfigure = false;
        // The scene is already built here, so the load step runs within AddComponent, straight
        // after the configure callback; "x:awake" is there without a frame.
        go.AddComponent<Probe>(p =>
        {
            p.Journal = j;
            p.Enabled = false;
            loadedDuringConfigure = j.Count > 0;
        });
        Assert.False(loadedDuringConfigure);
        Assert.Equal(new[] { "x:awake" }, j);
    }

    /// <summary>
    /// Steps are 0.02 s long, and a frame's time is capped at 1/3 s before scaling. Sixty frames of
    /// 1/60 s make 1 s, or 50 steps; one frame of 1 s counts as 1/3 s, or 16 steps; three frames of
    /// 5 s add up to 1 s, or 50 steps. Zero scale, zero time and NaN give no steps, but their
    /// frames are still counted.
    /// </summary>
    [Theory]
    // frame delta, time scale, frames -> physics steps in total
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(1f / 30f, 0.5f, 30, 25)]
    [InlineData(1f, 1f, 1, 16)]
    [InlineData(5f, 1f, 3, 50)]
    [InlineData(1f / 60f, 0f, 60, 0)]
    [InlineData(0f, 1f, 100, 0)]
    [InlineData(float.NaN, 1f, 3, 0)]
    public void PhysicsSteps_AreFixed_FromAnAccumulatorOfClampedScaledTime(float dt, float scale, int frames, int steps)
    {
        var engine = new Engine(_ => { });
        engine.Time.TimeScale = scale;
        for (int i = 0; i < frames; i++) engine.Frame(dt);
        Assert.Equal(steps, engine.TotalPhysicsSteps);
        Assert.Equal(frames, engine.Time.FrameCount);
    }

    [Fact]
    public void Clocks_GiveStepAndFrameDeltas_ScaledGameTimeAndUnscaledRealTime()
    {
        var seen = new List<string>();
        var engine = new Engine(s => s.Create("t").AddComponent<Probe>(p =>
        {
            // The same DeltaTime property is read in both hooks: it gives the step's length during
            // a physics step and the frame's scaled length during an update.
            p.OnFixed = q => seen.Add($"fixed {q.Scene.Engine.Time.DeltaTime:F3}");
            p.OnUpdate = q => seen.Add($"frame {q.Scene.Engine.Time.DeltaTime:F3}");
        }));
        engine.Time.TimeScale = 0.5f;
        engine.Frame(0.1f);
        engine.Frame(0.1f);
        engine.Frame(1f);
        // 0.05 s of game time a frame: two steps, then three (with the carried 0.01 s); the first frame's steps come before the start-up.
        Assert.Equal(new[] { "frame 0.050", "fixed 0.020", "fixed 0.020", "fixed 0.020", "frame 0.050" }, seen.Take(5));
        // The 1 s frame is capped to 1/3 s and halved to about 0.167 s. Nothing is carried over
        // from the first two frames, so 8 steps of 0.02 s fit.
        Assert.Equal(8, seen.Skip(5).Count(x => x == "fixed 0.020"));
        Assert.Equal("frame 0.167", seen[^1]);
        Assert.Equal(0.05 + 0.05 + 1.0 / 6.0, engine.Time.GameSeconds, 5);
        // Real time is neither capped nor scaled: 0.1 + 0.1 + 1 s. UnscaledDeltaTime below is
        // capped at 1/3 s, but not scaled.
        Assert.Equal(1.2, engine.Time.RealSeconds, 5);
        Assert.Equal(1f, engine.Time.RealDeltaTime);
        Assert.Equal(1f / 3f, engine.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void QuitNotification_ReachesLoadedBehaviours_Once()
    {
        var j = new List<string>();
        int events = 0;
        var engine = Scene(j, (s, j) =>
        {
            AddProbe(s.Create("a"), j);
            // Deactivated during the build, so it never loads and gets no quit hook.
            AddProbe(s.Create("off"), j).GameObject.SetActive(false);
        });
        engine.Quitting += () => events++;
        engine.NotifyQuit();
        // The second notification must reach neither the behaviours nor the event's subscribers.
        engine.NotifyQuit();
        Assert.Equal(1, j.Count(x => x == "a:quit"));
        Assert.DoesNotContain("off:quit", j);
        Assert.Equal(1, events);
    }

    [Fact]
    public void Faults_PropagateInTests_AndAreLoggedWhenTheGameAsksToGoOn()
    {
        var engine = new Engine(s => s.Create("bad").AddComponent<Probe>(p => p.OnUpdate = _ => throw new InvalidOperationException("boom")));
        // Without ContinueAfterFaults, an exception from a hook comes out of Frame, so a faulty
        // hook fails its test.
        Assert.Throws<InvalidOperationException>(() => engine.Frame(0.01f));

        var lines = new List<string>();
        var log = new GameLog();
        log.AddSink((_, m) => lines.Add(m));
        var j = new List<string>();
        var tolerant = new Engine(s =>
        {
            // Created before "good", so it throws first in each frame; "good" must still update
            // both times, and each fault gets a log line of its own.
            s.Create("bad").AddComponent<Probe>(p => p.OnUpdate = _ => throw new InvalidOperationException("boom"));
            s.Create("good").AddComponent<Probe>(p => p.Journal = j);
        }, new EngineServices { Log = log, ContinueAfterFaults = true });
        tolerant.Frame(0.01f);
        tolerant.Frame(0.01f);
        Assert.Equal(2, j.Count(x => x == "good:update"));
        Assert.Equal(2, lines.Count);
        // Compares only the start of the line, leaving what follows the exception's message free
        // to vary.
        Assert.StartsWith("Exception in Update of Probe on \"bad\": System.InvalidOperationException: boom", lines[0]);
    }
}
