using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Sound as data: the game raises a cue at a moment (and a place, for sounds in the arena), and whoever listens turns it
/// into something a player hears or sees. The window's audio takes <see cref="ThisFrame"/> after each frame; feedback
/// behaviours subscribe to <see cref="Played"/>. Raising a cue changes nothing in the game, so a run without sound
/// plays out the same.
/// </summary>
public sealed class AudioCues
{
    private readonly List<CueEvent> frame = new();

    /// <summary>One cue: what, and where in the world (null for a sound of the screen, not the arena).</summary>
    public readonly record struct CueEvent(SoundCue Cue, Vector3? Position);

    /// <summary>Raised at once for every cue, inside the frame that raised it.</summary>
    public event Action<SoundCue, Vector3?>? Played;

    /// <summary>The cues raised in the frame that ran last, in order; cleared when the next frame begins.</summary>
    public IReadOnlyList<CueEvent> ThisFrame => frame;

    /// <summary>Cues raised since the engine started.</summary>
    public long Total { get; private set; }

    public void Play(SoundCue cue, Vector3? position = null)
    {
        frame.Add(new CueEvent(cue, position));
        Total++;
        Played?.Invoke(cue, position);
    }

    /// <summary>The beep of a countdown value: 3, 2, 1 and the "go" of 0; null for any other value.</summary>
    public static SoundCue? CountdownCue(int value) => value switch
    {
        3 => SoundCue.Countdown3,
        2 => SoundCue.Countdown2,
        1 => SoundCue.Countdown1,
        0 => SoundCue.CountdownGo,
        _ => null,
    };

    internal void BeginFrame() => frame.Clear();
}
