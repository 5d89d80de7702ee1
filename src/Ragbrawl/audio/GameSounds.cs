using Ragbrawl.Platform;

/// <summary>
/// The sounds of play: it hears its scene's <see cref="GameEvent"/>s and plays the cue of each that makes one, where
/// it happened. Made once by the scene's builder; it lives as long as the scene's event channel holds it.
/// </summary>
public sealed class GameSounds
{
    private readonly AudioCues audio;

    private GameSounds(Scene scene)
    {
        audio = scene.Engine.Audio;
        scene.Events<GameEvent>().Listen(Hear);
    }

    public static void Listen(Scene scene) => _ = new GameSounds(scene);

    private void Hear(in GameEvent e)
    {
        SoundCue? cue = e.Kind switch
        {
            GameEventKind.SwingStarted => SoundCue.Swing,
            GameEventKind.Hit => SoundCue.Hit,
            GameEventKind.PartThrown => SoundCue.LimbLoss,
            GameEventKind.Shot => e.Weapon == WeaponKind.Shotball ? SoundCue.Cannon : SoundCue.Shot,
            GameEventKind.Pickup => SoundCue.Pickup,
            GameEventKind.Countdown => SoundCues.CountdownCue(e.Count),
            GameEventKind.Praise => SoundCue.Praise,
            GameEventKind.Won => SoundCue.Win,
            GameEventKind.Failed => SoundCue.Fail,
            GameEventKind.CoinLanded => SoundCue.Coin,
            _ => null,
        };
        if (cue is { } c) audio.Play(c, e.Position);
    }
}
