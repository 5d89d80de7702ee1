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
        var random = new GameRandom(ParticleSeed);
        root.AddComponent<FeedbackEffects>(f =>
        {
            f.Sparks = Particles(scene, root, "ImpactSparks", random, p =>
            {
                p.Lifetime = 0.4f; p.Speed = 6f; p.SpeedVariation = 0.6f; p.StartSize = 0.26f; p.EndSize = 0.06f;
                p.StartColor = new Rgba(1f, 0.85f, 0.4f); p.EndColor = new Rgba(1f, 0.3f, 0.1f, 0f); p.Gravity = 1.2f;
            });
            f.Puff = Particles(scene, root, "TearPuff", random, p =>
            {
                p.Lifetime = 0.8f; p.Speed = 1.6f; p.StartSize = 0.6f; p.EndSize = 1.4f;
                p.StartColor = new Rgba(0.88f, 0.85f, 0.8f, 0.85f); p.EndColor = new Rgba(0.7f, 0.7f, 0.7f, 0f); p.Gravity = -0.05f;
            });
            f.Bits = Particles(scene, root, "TearBits", random, p =>
            {
                p.Lifetime = 0.7f; p.Speed = 4f; p.StartSize = 0.18f; p.EndSize = 0.1f;
                p.StartColor = new Rgba(0.8f, 0.1f, 0.1f); p.EndColor = new Rgba(0.5f, 0.05f, 0.05f, 0f); p.Gravity = 1.5f;
            });
            f.Flash = Particles(scene, root, "MuzzleFlash", random, p =>
            {
                p.Lifetime = 0.1f; p.Speed = 3f; p.StartSize = 0.8f; p.EndSize = 0.3f;
                p.StartColor = new Rgba(1f, 0.95f, 0.6f); p.EndColor = new Rgba(1f, 0.6f, 0.2f, 0f); p.Gravity = 0f;
            });
            f.Smoke = Particles(scene, root, "GunSmoke", random, p =>
            {
                p.Lifetime = 1f; p.Speed = 1f; p.StartSize = 0.4f; p.EndSize = 1.1f;
                p.StartColor = new Rgba(0.55f, 0.55f, 0.55f, 0.6f); p.EndColor = new Rgba(0.6f, 0.6f, 0.6f, 0f); p.Gravity = -0.08f;
            });
        });
        root.AddComponent<FeedbackShake>();

        var m = parts.Manager;
        foreach (var praise in new[] { m.HeadshotText, m.NiceText, m.PerfectText, m.GoodjobText })
            praise?.AddComponent<FeedbackPopUp>(p => p.Lifetime = praise.GetComponent<DeleteObj>()?.timer is > 0f and var t ? t : 1.2f);
        foreach (var part in Templates.TornParts(m)) part.AddComponent<FeedbackTornPart>();
        foreach (var rig in parts.Fighters)
            foreach (var flash in Templates.ShotFlashes(rig.Player)) flash.AddComponent<FeedbackFlash>();
        parts.Hud.GameplayPanel.Transform.Find("Hint")?.GameObject.AddComponent<FeedbackFirstRunHint>();
    }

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
            look(p);
        });
    }
}
