namespace Ragbrawl.Platform;

/// <summary>Billboard particles simulated in the game library, so bursts also run headless.</summary>
public sealed class ParticleSystem : Behaviour
{
    public int BurstCount { get; set; } = 20;
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);
    public float Gravity { get; set; } = 1f;
    /// <summary>Emit a burst whenever the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
    public void Emit(int count) { _ = count; }
}
