using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Shakes the main camera's view a little on each medium haptic pulse (hard hits, shots, the human fighter's fall)
/// while the camera-shake setting is on. Only the drawn view moves (<see cref="Camera.ShakeOffset"/>), never the
/// camera's transform, so the follow camera and the win shot are untouched. Runs on game time: a pause freezes it.
/// </summary>
public sealed class FeedbackShake : Behaviour
{
    public float Amplitude = 0.1f;
    public float Duration = 0.28f;
    /// <summary>Shakes a second.</summary>
    public float Frequency = 26f;

    private Action<HapticStyle>? listener;
    private bool listening;
    private float left;
    private float phase;
    private Camera? shaken;

    protected override void OnEnable()
    {
        listener ??= OnPulse;
        if (listening) return;
        Engine.Haptics.Pulsed += listener;
        listening = true;
    }

    protected override void OnDisable()
    {
        StopListening();
        Settle();
    }

    protected override void OnDestroy() => StopListening();

    protected override void Update()
    {
        var camera = Camera.Main(Scene);
        if (shaken != camera) Settle();
        if (left <= 0f || camera == null || !Engine.Settings.CameraShake)
        {
            left = 0f;
            Settle();
            return;
        }
        left = MathF.Max(0f, left - Time.DeltaTime);
        phase += Time.DeltaTime;
        float fade = left / MathF.Max(Duration, 1e-3f);
        float k = Amplitude * fade * fade;
        var t = camera.Transform;
        float w = 2f * MathF.PI * Frequency * phase;
        camera.ShakeOffset = t.Right * (MathF.Sin(w) * k) + t.Up * (MathF.Sin(w * 1.37f + 1.3f) * k * 0.7f);
        shaken = camera;
    }

    private void OnPulse(HapticStyle style)
    {
        if (style != HapticStyle.Medium || IsDestroyed || !Engine.Settings.CameraShake) return;
        left = Duration;
    }

    private void Settle()
    {
        if (shaken != null && !shaken.IsDestroyed) shaken.ShakeOffset = Vector3.Zero;
        shaken = null;
    }

    private void StopListening()
    {
        if (!listening) return;
        Engine.Haptics.Pulsed -= listener;
        listening = false;
    }
}
