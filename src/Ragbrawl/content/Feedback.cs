/*
 * Wires the effect components onto a scene whose fighters, HUD and match manager already exist,
 * because Build reads all of them from the parts it is given. One new root object holds the
 * particle systems and the shake, hit-stop and part-flash components. The rest is attached to
 * existing objects: praise texts, torn parts, shot flashes, bullet pellets and the hint. Build
 * only sets things up; the added components act later, while the match runs.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The visual feedback around the fight: the bursts that follow the fight's events, the camera shake, the animated praise
/// pop-ups, torn-off parts that may vanish, calmer muzzle flashes and the first level's hint. Everything hangs on
/// objects and templates the scene already has; no rule reads any of it.
/// </summary>
public static class Feedback
{
    /// <summary>The bursts' own seed: they never draw from the match's random numbers.</summary>
    public const int ParticleSeed = 0x5EED;

    public static void Build(Scene scene, GameSceneParts parts)
    {
        var root = scene.Create("Feedback");
        // One generator serves all seven particle systems, so they draw from a single sequence: an
        // extra draw by one shifts what the others get next.
        var random = new GameRandom(ParticleSeed);
        root.AddComponent<FeedbackEffects>(f =>
        {
            f.Sparks = Particles(scene, root, "ImpactSparks", random, p =>
            {
                p.Lifetime = 0.4f; p.Speed = 6f; p.SpeedVariation = 0.6f; p.StartSize = 0.26f; p.EndSize = 0.06f;
                // The end colour has alpha 0, as in the other six looks, so particles fade out
                // instead of popping away when their lifetime ends.
                p.StartColor = new Rgba(1f, 0.85f, 0.4f); p.EndColor = new Rgba(1f, 0.3f, 0.1f, 0f); p.Gravity = 1.2f;
            });
            f.Puff = Particles(scene, root, "TearPuff", random, p =>
            {
                p.Lifetime = 0.8f; p.Speed = 1.6f; p.StartSize = 0.6f; p.EndSize = 1.4f;
                // Negative gravity lets the puff drift slowly upwards, while the sparks, with a
                // positive value, fall.
                p.StartColor = new Rgba(0.88f, 0.85f, 0.8f, 0.85f); p.EndColor = new Rgba(0.7f, 0.7f, 0.7f, 0f); p.Gravity = -0.05f;
            });
            f.Bits = Particles(scene, root, "TearBits", random, p =>
            {
                p.Lifetime = 0.7f; p.Speed = 4f; p.StartSize = 0.18f; p.EndSize = 0.1f;
                p.StartColor = new Rgba(0.8f, 0.1f, 0.1f); p.EndColor = new Rgba(0.5f, 0.05f, 0.05f, 0f); p.Gravity = 1.5f;
            });
            f.Flash = Particles(scene, root, "MuzzleFlash", random, p =>
            {
                p.Lifetime = 0.12f; p.Speed = 4f; p.StartSize = 1.2f; p.EndSize = 0.4f;
                p.StartColor = new Rgba(1f, 0.95f, 0.6f); p.EndColor = new Rgba(1f, 0.6f, 0.2f, 0f); p.Gravity = 0f;
            });
            f.Smoke = Particles(scene, root, "GunSmoke", random, p =>
            {
                p.Lifetime = 1f; p.Speed = 1f; p.StartSize = 0.4f; p.EndSize = 1.1f;
                p.StartColor = new Rgba(0.55f, 0.55f, 0.55f, 0.6f); p.EndColor = new Rgba(0.6f, 0.6f, 0.6f, 0f); p.Gravity = -0.08f;
            });
            f.Impact = Particles(scene, root, "ImpactBlink", random, p =>
            {
                p.Lifetime = 0.09f; p.Speed = 0.4f; p.StartSize = 1.4f; p.EndSize = 0.4f;
                p.StartColor = new Rgba(1f, 1f, 0.95f); p.EndColor = new Rgba(1f, 0.9f, 0.6f, 0f); p.Gravity = 0f;
            });
            f.Spray = Particles(scene, root, "TearSpray", random, p =>
            {
                p.Lifetime = 0.8f; p.Speed = 5f; p.SpeedVariation = 0.5f; p.StartSize = 0.13f; p.EndSize = 0.05f;
                p.StartColor = new Rgba(0.85f, 0.05f, 0.08f); p.EndColor = new Rgba(0.45f, 0.02f, 0.03f, 0f); p.Gravity = 2.2f;
            });
        });
        root.AddComponent<FeedbackShake>();
        root.AddComponent<FeedbackHitStop>();
        root.AddComponent<FeedbackPartFlash>();

        var m = parts.Manager;
        // The pop-up lasts as long as the text's own DeleteObj timer, so the animation ends with
        // the object. A timer of 2 gives 2 s; a missing DeleteObj or a timer of 0 gives 1.2 s.
        // Texts that are null are skipped.
        foreach (var praise in new[] { m.HeadshotText, m.NiceText, m.PerfectText, m.GoodjobText })
            praise?.AddComponent<FeedbackPopUp>(p => p.Lifetime = praise.GetComponent<DeleteObj>()?.timer is > 0f and var t ? t : 1.2f);
        foreach (var part in Templates.TornParts(m)) part.AddComponent<FeedbackTornPart>();
        foreach (var rig in parts.Fighters)
            foreach (var flash in Templates.ShotFlashes(rig.Player))
            {
                // A wide orange glow round the flash's bright core: the core alone read as a small yellow ball.
                var glow = scene.Create("Glow", flash.Transform);
                glow.Transform.LocalScale = new Vector3(2.4f);
                glow.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = Mesh.Sphere;
                    r.CastShadows = false;
                    r.Material.Lit = false;
                    r.Material.Color = new Rgba(1f, 0.62f, 0.2f, 0.45f);
                });
                flash.AddComponent<FeedbackFlash>();
            }
        Tracers(scene, m.Shotgunbullet);
        // The hint is optional: without a child named Hint on the gameplay panel, nothing is
        // added.
        parts.Hud.GameplayPanel.Transform.Find("Hint")?.GameObject.AddComponent<FeedbackFirstRunHint>();
    }

    /// <summary>A streak on every pellet of the shotgun bullet's template, so each shot's copy trails tracers.</summary>
    private static void Tracers(Scene scene, GameObject? bullet)
    {
        if (bullet == null) return;
        // Each streak becomes a child of its pellet, not of the bullet, so ChildCount stays the
        // same while the loop runs.
        for (int i = 0; i < bullet.Transform.ChildCount; i++)
        {
            var pellet = bullet.Transform.GetChild(i);
            // Children without a Rigidbody are not pellets and get no streak, since the tracer
            // needs a body to refer to.
            if (pellet.GameObject.GetComponent<Rigidbody>() is not { } body) continue;
            var streak = scene.Create("Tracer", pellet);
            streak.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box;
                r.CastShadows = false;
                r.Material.Lit = false;
            });
            // The streak starts hidden on the template; FeedbackTracer keeps its transform.
            streak.SetActive(false);
            pellet.GameObject.AddComponent<FeedbackTracer>(t => { t.Streak = streak.Transform; t.Pellet = body; });
        }
    }

    /// <summary>
    /// Creates a system under the root with the shared settings: it neither plays on enable nor has
    /// a burst of its own, so it stays quiet until told to emit. The 180 degree spread sends
    /// particles in every direction.
    /// </summary>
    private static ParticleSystem Particles(Scene scene, GameObject root, string name, GameRandom random, Action<ParticleSystem> look)
    {
        var obj = scene.Create(name, root.Transform);
        return obj.AddComponent<ParticleSystem>(p =>
        {
            p.Randomness = random;
            p.PlayOnEnable = false;
            p.BurstCount = 0;
            p.SpreadAngle = 180f;
            p.MaxParticles = 200;
            // The look is applied last, so it can override any of the defaults above.
            look(p);
        });
    }
}
