using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Billboard particles simulated in the game library on game time and the engine's random numbers, so bursts run
/// headless and repeat with the seed. <see cref="Play"/> emits a burst of <see cref="BurstCount"/> (and keeps emitting
/// <see cref="EmissionRate"/> a second until <see cref="Stop"/>); particles fly out from the object's position within
/// <see cref="SpreadAngle"/> of its up axis, fall with <see cref="Gravity"/>, and fade from the start to the end size
/// and colour over <see cref="Lifetime"/>. Deactivating the object clears them.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // Each copy grows its own buffer (the field copy would share the template's).
    [NotCloned] private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool emitting;
    private float emitDebt;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 20;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Start speed in metres a second.</summary>
    public float Speed { get; set; } = 3f;
    /// <summary>Share of the speed that varies at random, 0 to 1 (0.5: between half and full speed).</summary>
    public float SpeedVariation { get; set; } = 0.5f;
    /// <summary>Start and end width in metres.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    /// <summary>Colour at emission and at the end of life; alpha fades with it.</summary>
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);
    /// <summary>Multiple of the world's gravity (9.81 m/s² down).</summary>
    public float Gravity { get; set; } = 1f;
    /// <summary>Half-angle in degrees of the cone of directions around the object's up axis; 180 sends them every way.</summary>
    public float SpreadAngle { get; set; } = 180f;
    /// <summary>Particles a second while playing, after the burst; 0 for bursts only.</summary>
    public float EmissionRate { get; set; }
    /// <summary>Live particles at most; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 256;
    /// <summary>
    /// Where the particles' directions and speeds come from; null for the engine's random. Decoration that the game's
    /// rules do not ask for takes its own, so that adding it leaves a seeded match as it was.
    /// </summary>
    public GameRandom? Randomness { get; set; }
    /// <summary>Emit a burst whenever the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until stopped or, for a burst, until its last particle is gone.</summary>
    public bool IsPlaying { get; private set; }

    public int ParticleCount => count;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts the system with a burst; does nothing while it is already playing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        emitting = true;
        emitDebt = 0f;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles in the air live out their lifetime.</summary>
    public void Stop()
    {
        emitting = false;
        IsPlaying = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, as many as fit under <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        int max = Math.Max(0, MaxParticles);
        if (this.count > max) this.count = max;
        // Grown to what the bursts need, not to the cap: most systems fire a few dozen and the game makes many.
        int needed = Math.Min(max, this.count + count);
        if (particles.Length < needed || particles.Length > max)
        {
            var grown = new Particle[Math.Min(max, Math.Max(needed, Math.Max(16, 2 * Math.Min(particles.Length, max))))];
            Array.Copy(particles, grown, this.count);
            particles = grown;
        }
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var random = Randomness ?? Scene.Engine.Random;
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * Mathx.Deg2Rad);
        for (int i = 0; i < count && this.count < particles.Length; i++)
        {
            // Uniform over the spherical cap: cos θ uniform in [cos max, 1].
            float cosT = random.Range(cosMax, 1f);
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = random.Range(0f, 2f * MathF.PI);
            var local = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
            float speed = Speed * (1f - Math.Clamp(SpeedVariation, 0f, 1f) * random.Value);
            particles[this.count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * speed,
                Age = 0f,
                Lifetime = MathF.Max(Lifetime, 1e-3f),
            };
        }
    }

    /// <summary>Current width of a particle in metres.</summary>
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Life01;

    /// <summary>Current colour of a particle.</summary>
    public Rgba ColorOf(in Particle p) => Rgba.Lerp(StartColor, EndColor, p.Life01);

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds; run every frame on game time.</summary>
    public void Simulate(float dt)
    {
        if (dt > 0f)
        {
            var g = new Vector3(0, -9.81f * Gravity, 0);
            int w = 0;
            for (int i = 0; i < count; i++)
            {
                var p = particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime) continue;
                p.Velocity += g * dt;
                p.Position += p.Velocity * dt;
                particles[w++] = p;
            }
            count = w;
            if (emitting && EmissionRate > 0f)
            {
                emitDebt += EmissionRate * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
        }
        if (IsPlaying && !(emitting && EmissionRate > 0f) && count == 0) IsPlaying = false;
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    protected override void Awake() => Reserve();

    /// <summary>
    /// Room for what the system holds in ordinary use (two bursts and what its rate keeps alive), taken as it loads or
    /// is copied, so its first bursts in a match do not grow the buffer step by step.
    /// </summary>
    private void Reserve()
    {
        int max = Math.Max(0, MaxParticles);
        int want = Math.Min(max, Math.Max(16, 2 * Math.Max(0, BurstCount) + (int)MathF.Ceiling(MathF.Max(0f, EmissionRate) * MathF.Max(0f, Lifetime))));
        if (particles.Length >= want && particles.Length <= max) return;
        var grown = new Particle[want];
        Array.Copy(particles, grown, Math.Min(count, want));
        count = Math.Min(count, want);
        particles = grown;
    }

    protected override void OnEnable()
    {
        Scene.Render.Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Scene.Render.Remove(this);
        count = 0;
        emitting = false;
        IsPlaying = false;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // A copy starts with none: its buffer is not cloned.
        particles ??= Array.Empty<Particle>();
        count = 0;
        Reserve();
        emitting = false;
        IsPlaying = false;
    }
}
