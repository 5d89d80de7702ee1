/*
 * Plays whole game worlds and checks the feedback laid over them: particle bursts, torn-off arms,
 * praise pop-ups, camera shake and the first-run hint. A test usually steps the world once so that
 * its objects are started, then raises an event or calls the game's own method, and reads particle
 * counts, transforms or colours. Bursts are there as soon as an event is raised, while fades and
 * shakes need further steps. Settings are passed in at construction, or changed on the running
 * engine to show that they take effect at once.
 */
using System.Numerics;
using Ostra;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Presentation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because HapticManager
/// is reached through static calls.
/// </summary>
[Collection(GameCollection.Name)]
public class FeedbackTests
{
    /// <summary>
    /// Single also asserts that the world holds exactly one active set of effects.
    /// </summary>
    private static FeedbackEffects Effects(GameWorld w) => w.Engine.Scene.FindAll<FeedbackEffects>().Single();

    private static void Raise(GameWorld w, GameEventKind kind, Vector3 at, WeaponKind weapon = default) =>
        w.Engine.Scene.Raise(new GameEvent { Kind = kind, Position = at, Weapon = weapon });

    [Fact]
    public void FightEvents_BurstWhereTheyHappen_WithoutDrawingFromTheMatchsRandomNumbers()
    {
        // Two worlds with one seed and the same steps stay in the same random state, so a single
        // draw by an effect in the decorated one would make the final NextUInt values differ.
        var plain = new GameWorld(seed: 5);
        var decorated = new GameWorld(seed: 5);
        plain.Step();
        decorated.Step();
        var at = new Vector3(2f, 1f, 3f);
        Raise(decorated, GameEventKind.Hit, at);
        Raise(decorated, GameEventKind.PartThrown, at);
        Raise(decorated, GameEventKind.Shot, at, WeaponKind.Shotgun);

        var fx = Effects(decorated);
        Assert.Equal(30, fx.Sparks.ParticleCount);
        // No step has run since the events were raised, so the sparks have not yet moved from the
        // blow's position.
        Assert.All(fx.Sparks.Particles.ToArray(), p => Assert.Equal(at, p.Position));
        Assert.True(fx.Puff.ParticleCount > 0 && fx.Bits.ParticleCount > 0 && fx.Flash.ParticleCount > 0 && fx.Smoke.ParticleCount > 0);
        Assert.True(fx.Impact.ParticleCount > 0 && fx.Spray.ParticleCount > 0, "a blow blinks white and a tear sprays red");
        Assert.Equal(plain.Engine.Random.NextUInt(), decorated.Engine.Random.NextUInt());

        // 1.2 s outlasts the sparks, puff and flash; smoke and bits are left out of the sum.
        decorated.Run(1.2);
        Assert.Equal(0, fx.Sparks.ParticleCount + fx.Puff.ParticleCount + fx.Flash.ParticleCount);
    }

    [Fact]
    public void ReducedFlashing_DropsTheMuzzleFlash_AndDimsTheSparks_ButKeepsTheSmoke()
    {
        var settings = new GameSettings { ReducedFlashing = true };
        var world = new GameWorld(settings: settings);
        world.Step();
        var fx = Effects(world);
        Raise(world, GameEventKind.Shot, Vector3.Zero, WeaponKind.Shotball);
        Raise(world, GameEventKind.Hit, Vector3.Zero);
        // Counts cannot be negative, so a zero sum means that both systems are empty.
        Assert.Equal(0, fx.Flash.ParticleCount + fx.Impact.ParticleCount);
        Assert.True(fx.Smoke.ParticleCount > 0);
        Assert.Equal(fx.CalmSparkColor, fx.Sparks.StartColor);
        // A hit gives 12 sparks here against 30 at the normal setting.
        Assert.Equal(12, fx.Sparks.ParticleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TornOffArm_StaysInTheArena_OrVanishesAtOnce_AsTheSettingSays(bool show)
    {
        var world = GameWorld.Live(new GameSettings { ShowTornOffParts = show });
        var template = world.Manager.RightArm.GameObject;
        int before = world.Engine.Scene.ObjectCount;
        world.Manager.Players[2].LOSS_RIGHTARM();
        world.Step();
        // A copy left in the arena is a scene root bearing the template's name; the template
        // itself is ruled out by reference.
        var copies = world.Engine.Scene.Roots.Count(r => r.Name == template.Name && r.GameObject != template);
        Assert.Equal(show ? 1 : 0, copies);
        Assert.True(Effects(world).Puff.ParticleCount > 0, "the tear shows its puff either way");
        if (!show) Assert.True(world.Engine.Scene.ObjectCount <= before);
    }

    [Fact]
    public void PraisePopUp_PopsIn_FloatsUp_AndFadesBeforeItGoes()
    {
        var world = new GameWorld();
        world.Step();
        world.Manager.addNice();
        world.Step();
        // The praise template carries the same component, so it is excluded to leave just the copy
        // that addNice made.
        var copy = world.Engine.Scene.FindAll<FeedbackPopUp>().Single(p => p.GameObject != world.Manager.NiceText);
        var label = copy.GetComponent<Label>()!;
        float startY = copy.Transform.LocalPosition.Y;
        Assert.True(copy.Transform.LocalScale.X < 0.5f, "a pop-up starts small");

        // The runs add up: overshoot at about 0.13 s, full size and opaque at 0.33 s, risen and
        // mostly faded at 1.03 s, gone by 1.33 s. Changing one run shifts all the checks after it.
        world.Run(0.13);
        Assert.True(copy.Transform.LocalScale.X > 1.02f, "it overshoots as it pops");
        world.Run(0.2);
        Assert.Equal(1f, copy.Transform.LocalScale.X, 3);
        Assert.Equal(1f, label.Color.A, 3);

        world.Run(0.7);
        Assert.True(copy.Transform.LocalPosition.Y > startY + 60f);
        Assert.True(label.Color.A < 0.4f, $"alpha {label.Color.A}");
        world.Run(0.3);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void MediumPulse_ShakesTheView_NotTheCamera_OnlyWhileShakeIsOn()
    {
        var world = GameWorld.Live();
        var camera = Camera.Main(world.Engine.Scene)!;
        var pose = camera.Transform.Position;

        // A light pulse must leave the view still; the medium one below is the kind that shakes
        // it.
        world.Engine.Haptics.Impact(HapticStyle.Light);
        world.Step();
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);

        HapticManager.Medium();
        world.Step(3);
        Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);
        Assert.True(camera.ShakeOffset.Length() < 0.2f);
        world.Run(0.4);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        // The shake lives in ShakeOffset alone. The transform may still drift a little as the
        // camera follows the fight, hence a tolerance rather than equality.
        Assert.True(Vector3.Distance(pose, camera.Transform.Position) < 0.5f);

        world.Engine.Settings.CameraShake = false;
        HapticManager.Medium();
        world.Step(3);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void FirstLevelOnly_ShowsTheHint_WithTheKeysAsTheyAreBound(int level, bool shown)
    {
        var settings = new GameSettings();
        // Rebound before the world is built, so "K strike" can only come from the bindings, not
        // from fixed text.
        settings.Bindings.BindKey(GameAction.Attack, 0, Key.K);
        // "once" is the same in both cases, which leaves the level as the only thing that decides
        // whether the hint shows.
        var world = new GameWorld(settings: settings, before: s => { s.SetInt("once", 2); s.SetInt("Level", level); });
        world.Step();
        // Inactive objects are included because on level 1 the hint exists but is switched off.
        var hint = world.Engine.Scene.FindAll<FeedbackFirstRunHint>(includeInactive: true).Single();
        Assert.Equal(shown, hint.GameObject.ActiveSelf);
        if (!shown) return;
        var text = hint.GetComponent<Label>()!.Text;
        Assert.StartsWith("Drag to move, release to strike", text);
        Assert.Contains("W A S D move", text);
        Assert.Contains("K strike", text);
    }
}
