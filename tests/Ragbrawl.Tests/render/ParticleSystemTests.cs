/*
 * Drives a ParticleSystem through whole engine frames and checks its particle counts, motion,
 * fading and end. Effect builds an engine whose scene holds one configured system, and the tests
 * then step it with fixed frames of 1/60 second, so the expected numbers follow from frame counts.
 * The seed goes in through EngineServices, which lets two engines be compared particle by
 * particle.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Render;

public class ParticleSystemTests
{
    private static (Engine, ParticleSystem) Effect(int seed, Action<ParticleSystem> configure, bool active = true)
    {
        // Filled in by the scene callback, which has to run before the Engine constructor returns
        // for the value handed back to be set.
        ParticleSystem? ps = null;
        var engine = new Engine(scene =>
        {
            var go = scene.Create("Spawn effect", null, new Vector3(1, 2, 3));
            ps = go.AddComponent(configure);
            // Configuration comes before this switch, so with active false a test can see the
            // system before its first activation.
            go.SetActive(active);
        }, new EngineServices { Seed = seed });
        return (engine, ps!);
    }

    [Fact]
    public void Burst_OnActivation_FliesFadesAndEnds_TheSameForTheSameSeed()
    {
        void Config(ParticleSystem p) { p.BurstCount = 30; p.Lifetime = 0.5f; p.Speed = 4f; p.StartSize = 0.4f; p.EndSize = 0f; }
        var (engine, ps) = Effect(7, Config, active: false);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(30, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.Equal(new Vector3(1, 2, 3), p.Position);

        // Fifteen frames are 0.25 s, half the lifetime of 0.5 s: size has gone from 0.4 to 0.2 and
        // alpha to 0.5. At speed 4 a particle covers about 1 unit, well inside the range checked
        // below.
        for (int i = 0; i < 15; i++) engine.Frame(1 / 60f);
        var (twin, twinPs) = Effect(7, Config, active: false);
        twinPs.GameObject.SetActive(true);
        for (int i = 0; i < 15; i++) twin.Frame(1 / 60f);

        Assert.Equal(30, ps.ParticleCount);
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            var p = ps.Particles[i];
            // Exact equality, with no tolerance: the same seed and the same steps must give
            // identical positions.
            Assert.Equal(p.Position, twinPs.Particles[i].Position);
            Assert.InRange(Vector3.Distance(p.Position, new Vector3(1, 2, 3)), 0.2f, 1.6f);
            Assert.Equal(0.2f, ps.SizeOf(p), 2);
            Assert.Equal(0.5f, ps.ColorOf(p).A, 2);
        }

        // With these, 31 frames have passed, about 0.517 s, just over the lifetime.
        for (int i = 0; i < 16; i++) engine.Frame(1 / 60f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Play_StopAndRate_ControlEmission_UnderTheCap()
    {
        // A rate of 60 gives one particle a frame, and a lifetime of 10 s outlasts the test, so
        // none expire and the counts only add up.
        var (engine, ps) = Effect(1, p => { p.PlayOnEnable = false; p.BurstCount = 5; p.EmissionRate = 60f; p.Lifetime = 10f; p.MaxParticles = 40; });
        Assert.False(ps.IsPlaying);
        ps.Play();
        ps.Play(); // already playing: no second burst
        Assert.Equal(5, ps.ParticleCount);
        for (int i = 0; i < 10; i++) engine.Frame(1 / 60f);
        Assert.Equal(15, ps.ParticleCount);
        // 15 and 60 more would be 75, but MaxParticles holds the count at 40.
        for (int i = 0; i < 60; i++) engine.Frame(1 / 60f);
        Assert.Equal(40, ps.ParticleCount);

        // Stop ends playing yet leaves live particles in place; deactivating the object is what
        // clears them.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        engine.Frame(1 / 60f);
        Assert.Equal(40, ps.ParticleCount);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ACopyAfterADestroyedOne_StartsWithNoParticles_AndBurstsAsAFreshCopy()
    {
        // The template is off: each copy bursts as it comes on, with a buffer of its own.
        var (engine, template) = Effect(3, p => { p.BurstCount = 12; p.Lifetime = 1f; }, active: false);
        var scene = engine.Scene;
        var first = scene.Clone(template.GameObject, Vector3.Zero, Quaternion.Identity);
        first.SetActive(true);
        Assert.Equal(12, first.GetComponent<ParticleSystem>()!.ParticleCount);
        scene.Destroy(first);
        engine.Frame(1 / 60f);
        var again = scene.Clone(template.GameObject, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, again);
        Assert.Equal(0, first.GetComponent<ParticleSystem>()!.ParticleCount);
        var ps = again.GetComponent<ParticleSystem>()!;
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        again.SetActive(true);
        Assert.Equal(12, ps.ParticleCount);
        // The copies' bursts must not reach the template they were cloned from.
        Assert.Equal(0, template.ParticleCount);
    }

    [Fact]
    public void Burst_ZeroCountOrZeroTime_IsHarmless()
    {
        // Covers a step of zero seconds and a lifetime of zero, both of which could end up as
        // divisors.
        var (engine, ps) = Effect(1, p => { p.BurstCount = 0; p.Lifetime = 0f; });
        engine.Frame(0f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Emitting by hand bypasses the empty burst, but particles with no lifetime are gone after
        // the next frame.
        ps.Emit(3);
        engine.Frame(1 / 60f);
        Assert.Equal(0, ps.ParticleCount);
    }
}
