using System.Numerics;
using Ragbrawl.Platform;

/// <summary>The game's cues on the engine's audio, which carries them as plain numbers.</summary>
public static class SoundCues
{
    public static void Play(this AudioCues audio, SoundCue cue, Vector3? position = null) => audio.Play((int)cue, position);

    /// <summary>The beep of a countdown value: 3, 2, 1 and the "go" of 0; null for any other value.</summary>
    public static SoundCue? CountdownCue(int value) => value switch
    {
        3 => SoundCue.Countdown3,
        2 => SoundCue.Countdown2,
        1 => SoundCue.Countdown1,
        0 => SoundCue.CountdownGo,
        _ => null,
    };
}
