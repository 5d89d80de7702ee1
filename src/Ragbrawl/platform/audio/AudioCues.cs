using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Sound as data: the game plays a cue at a moment (and a place, for sounds in the arena), and whoever listens turns it
/// into something a player hears. A cue is the game's own number: the engine carries it and the window's audio, which
/// knows the game, gives it a sound. The audio takes <see cref="ThisFrame"/> after each frame. Playing a cue changes
/// nothing in the game, so a run without sound plays out the same.
/// </summary>
public sealed class AudioCues
{
    private readonly List<CueEvent> frame = new();

    /// <summary>One cue: which, and where in the world (null for a sound of the screen, not the arena).</summary>
    public readonly record struct CueEvent(int Cue, Vector3? Position);

    /// <summary>Raised at once for every cue, inside the frame that played it.</summary>
    public event Action<int, Vector3?>? Played;

    /// <summary>The cues played in the frame that ran last, in order; cleared when the next frame begins.</summary>
    public IReadOnlyList<CueEvent> ThisFrame => frame;

    /// <summary>Cues played since the engine started.</summary>
    public long Total { get; private set; }

    public void Play(int cue, Vector3? position = null)
    {
        frame.Add(new CueEvent(cue, position));
        Total++;
        Played?.Invoke(cue, position);
    }

    internal void BeginFrame() => frame.Clear();
}
