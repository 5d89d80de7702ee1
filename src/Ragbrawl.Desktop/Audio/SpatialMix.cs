using System.Numerics;

namespace Ragbrawl.Desktop.Audio;

/// <summary>
/// Loudness and left-right placement of a sound in the arena as heard from the main camera: full volume within
/// <see cref="NearDistance"/>, then falling with distance to no less than <see cref="MinVolume"/>; placed towards the
/// side of the screen it is on, never entirely in one ear.
/// </summary>
internal static class SpatialMix
{
    /// <summary>As far as the gameplay camera stands from the fight when it frames it all, so what is on screen sounds at full volume.</summary>
    public const float NearDistance = 24f;
    public const float MinVolume = 0.2f;
    public const float MaxSide = 0.8f;

    /// <returns>Volume 0–1 and side −1 (left of the screen) to 1 (right).</returns>
    public static (float Volume, float Side) For(Vector3 listener, Vector3 listenerRight, Vector3? source)
    {
        if (source is not { } at) return (1f, 0f);
        var d = at - listener;
        float distance = d.Length();
        if (!float.IsFinite(distance)) return (MinVolume, 0f);
        float volume = Math.Clamp(NearDistance / MathF.Max(distance, NearDistance), MinVolume, 1f);
        float side = distance < 1e-3f ? 0f : Math.Clamp(Vector3.Dot(d / distance, Vector3.Normalize(listenerRight)), -1f, 1f) * MaxSide;
        return (volume, side);
    }

    /// <summary>
    /// Raylib's pan for a side. Measured on this build's mixer (a tone written through ALSA's file plugin): pan 0
    /// plays in the right channel only and 1 in the left, so the side runs against it.
    /// </summary>
    public static float RaylibPan(float side) => 0.5f - 0.5f * Math.Clamp(side, -1f, 1f);
}
