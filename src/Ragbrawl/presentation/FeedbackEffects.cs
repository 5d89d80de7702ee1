using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Bursts where the fight happens, following the fight's events: sparks where a weapon lands, a puff of dust and bits
/// where a body part flies off, with a red spray, a muzzle flash and smoke where a gun or the cannon fires. With reduced
/// flashing the sparks are dimmer and the flashes and the impact's white blink are left out; the smoke stays. The particle systems draw on a random of their
/// own, so a seeded match plays out the same with or without them.
/// </summary>
public sealed class FeedbackEffects : Behaviour
{
    public ParticleSystem Sparks = null!;
    public ParticleSystem Puff = null!;
    public ParticleSystem Bits = null!;
    public ParticleSystem Flash = null!;
    public ParticleSystem Smoke = null!;
    /// <summary>A white blink where a weapon meets a body; left out with reduced flashing.</summary>
    public ParticleSystem Impact = null!;
    /// <summary>The red spray of a torn-off limb.</summary>
    public ParticleSystem Spray = null!;

    public Rgba SparkColor = new(1f, 0.85f, 0.4f);
    public Rgba CalmSparkColor = new(0.8f, 0.62f, 0.42f, 0.8f);

    // The engine pairs the two hooks, so the listener is in the channel exactly while the effects are enabled.
    protected override void OnEnable() => Scene.Events<GameEvent>().Listen(OnEvent);

    protected override void OnDisable() => Scene.Events<GameEvent>().Unlisten(OnEvent);

    private void OnEvent(in GameEvent e)
    {
        if (e.Position is not { } p || IsDestroyed) return;
        bool calm = Engine.Settings.ReducedFlashing;
        switch (e.Kind)
        {
            case GameEventKind.Hit:
                Sparks.StartColor = calm ? CalmSparkColor : SparkColor;
                Burst(Sparks, p, calm ? 12 : 30);
                if (!calm) Burst(Impact, p, 3);
                break;
            case GameEventKind.PartThrown:
                Burst(Puff, p, 14);
                Burst(Bits, p, 10);
                Burst(Spray, p, 28);
                break;
            case GameEventKind.Shot when e.Weapon == WeaponKind.Shotball:
                if (!calm) Burst(Flash, p, 22);
                Burst(Smoke, p, 18);
                break;
            case GameEventKind.Shot:
                if (!calm) Burst(Flash, p, 18);
                Burst(Smoke, p, 10);
                break;
        }
    }

    // One system per kind serves every burst: it is moved to the spot and emits there; what is in the air stays put.
    private static void Burst(ParticleSystem system, Vector3 at, int count)
    {
        system.Transform.Position = at;
        system.Emit(count);
    }
}
