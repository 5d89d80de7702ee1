/*
 * Checks what disappears, and when, if an object, a component or the whole scene is destroyed. The
 * tests give probes delayed calls, tweens and a sequence, request the removal, and step a frame,
 * at whose end the removal happens. Further frames then run past the due times, to show that
 * nothing left over fires.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Core;

public class DestroyAndReloadTests
{
    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_WithChildren_TheirCallsSequencesAndTweens()
    {
        var j = new List<string>();
        Probe? killer = null, victim = null, child = null, after = null;
        var engine = new Engine(s =>
        {
            killer = s.Create("killer").AddComponent<Probe>(p => p.Journal = j);
            victim = s.Create("victim").AddComponent<Probe>(p => p.Journal = j);
            child = s.Create("child", victim.Transform).AddComponent<Probe>(p => p.Journal = j);
            after = s.Create("after").AddComponent<Probe>(p => p.Journal = j);
        });
        // Gets the starts out of the way, so that the next frame holds only updates, the sequence
        // and the removal.
        engine.Frame(0.02f);
        bool tweenDone = false;
        // The call and the tween need 0.05 s and the next frame gives 0.02 s, so both are
        // unfinished when their owner is destroyed.
        child!.Invoke("Ping", 0.05f);
        child.StartSequence(Forever(j));
        child.Transform.TweenMove(Vector3.One, 0.05f).OnComplete(() => tweenDone = true);
        killer!.OnUpdate = k =>
        {
            k.Scene.Destroy(victim!.GameObject);
            // Still there for the rest of the frame.
            Assert.False(victim.IsDestroyed);
            Assert.Same(victim.GameObject, k.Scene.Find("victim"));
        };
        j.Clear();
        engine.Frame(0.02f);

        // The killer updates first, yet its victims still update and the child's sequence still
        // advances in that frame; the disable and destroy hooks come later, parent before child.
        Assert.Equal(new[] { "killer:update", "victim:update", "child:update", "after:update", "child:seq" },
            j.Where(x => x.EndsWith(":update") || x.EndsWith(":seq")));
        Assert.Equal(new[] { "victim:disable", "victim:destroy", "child:disable", "child:destroy" },
            j.Where(x => x.EndsWith(":disable") || x.EndsWith(":destroy")));
        Assert.True(victim!.IsDestroyed && child.IsDestroyed && victim.GameObject.IsDestroyed);
        Assert.Null(engine.Scene.Find("victim"));
        Assert.Null(engine.Scene.Find("child"));

        // Must be cleared before more frames run: the hook asserts that the victim is not
        // destroyed, which no longer holds.
        killer.OnUpdate = null;
        j.Clear();
        // Adds 0.2 s, well past the 0.05 s of the call and the tween.
        for (int i = 0; i < 10; i++) engine.Frame(0.02f);
        Assert.DoesNotContain(j, x => x.StartsWith("child:") || x.StartsWith("victim:"));
        Assert.False(tweenDone);
        Assert.Equal((0, 0, 0), (engine.Scene.DelayedCalls.Pending, engine.Scene.Sequences.Count, engine.Scene.Tweens.Count));
    }

    /// <summary>
    /// Never ends by itself, so it stops writing only when the engine drops it along with its
    /// owner.
    /// </summary>
    private static IEnumerator<Wait> Forever(List<string> j)
    {
        while (true)
        {
            yield return Wait.NextFrame;
            j.Add("child:seq");
        }
    }

    [Fact]
    public void DestroyingAComponent_RemovesOnlyIt_AtTheEndOfTheFrame()
    {
        var j = new List<string>();
        Probe? p = null;
        var engine = new Engine(s => p = s.Create("x").AddComponent<Probe>(q => q.Journal = j));
        engine.Scene.Destroy(p!);
        // A second request in the same frame must not run the destroy hook twice; the count at the
        // end expects one.
        engine.Scene.Destroy(p!);
        Assert.Same(p, p!.GameObject.GetComponent<Probe>());
        engine.Frame(0.02f);
        Assert.Null(p.GameObject.GetComponent<Probe>());
        Assert.False(p.GameObject.IsDestroyed);
        Assert.Equal(1, j.Count(x => x == "x:destroy"));
    }

    [Fact]
    public void Reload_RebuildsTheSceneAtTheEndOfTheFrame_AndOnlyTheStoreCarriesOver()
    {
        int builds = 0;
        var j = new List<string>();
        var engine = new Engine(s =>
        {
            builds++;
            s.Create("p").AddComponent<Probe>(q => q.Journal = j);
        });
        var oldScene = engine.Scene;
        var oldProbe = oldScene.Find("p")!.GetComponent<Probe>()!;
        oldProbe.Invoke("Ping", 0.1f);
        oldProbe.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        engine.Store.SetInt("Level", 2);
        bool stale = false;
        oldProbe.Transform.TweenScale(2f, 0.1f).OnComplete(() => stale = true);
        // Only the old probe asks for a reload. The build callback gives the new one no OnUpdate,
        // so the later frames do not reload again and builds stays at 2.
        oldProbe.OnUpdate = q => q.Scene.Engine.ReloadScene();
        engine.Frame(0.02f);
        Assert.NotSame(oldScene, engine.Scene);
        Assert.Equal(2, builds);
        Assert.Equal(2, engine.SceneLoads);
        Assert.Contains("p:destroy", j);

        // The build callback ran again, so the position is back at zero instead of the old probe's
        // (3, 0, 0), and only one object exists.
        var fresh = engine.Scene.Find("p")!;
        Assert.Equal(Vector3.Zero, fresh.Transform.LocalPosition);
        Assert.Equal(1, engine.Scene.ObjectCount);
        // Runs 0.2 s, past the 0.1 s at which the old scene's call and tween would have finished.
        for (int i = 0; i < 10; i++) engine.Frame(0.02f);
        Assert.DoesNotContain("p:Ping", j);
        Assert.False(stale);
        Assert.Equal(2, engine.Store.GetInt("Level"));
        Assert.Equal(2, builds);
    }
}
