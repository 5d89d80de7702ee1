using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ragbrawl.Platform;
using PCamera = Ragbrawl.Platform.Camera;

namespace Ragbrawl.Desktop.Audio;

/// <summary>
/// The game's sound on the desktop: synthesises every cue's effect and the music loop at start-up, then after each
/// frame plays the cues the game raised, placed by the main camera (volume by distance, pan by side) and scaled by the
/// volume settings. Without a sound device it says so once and stays silent; the device's own chatter while it is
/// looked for is kept off the terminal.
/// </summary>
internal sealed unsafe class GameAudio : IDisposable
{
    /// <summary>Copies of each effect that may sound at once; a fifth hit restarts the oldest.</summary>
    public const int Voices = 4;

    /// <summary>The same cue more often than this in one frame is one sound, not a wall of them (a body bursting in six parts).</summary>
    public const int SameCuePerFrame = 2;

    /// <summary>The music plays this much below the effects at equal settings.</summary>
    public const float MusicLevel = 0.35f;

    private static readonly SoundCue[] cues = Enum.GetValues<SoundCue>();
    private readonly Sound[][] voices = new Sound[cues.Length][];
    private readonly int[] nextVoice = new int[cues.Length];
    private readonly int[] playedThisFrame = new int[cues.Length];
    private Music music;
    private byte* musicWav;
    private bool hasMusic;
    private uint pitchNoise = 0x2545F491u;
    private float master = -1f, musicVolume = -1f;
    private bool disposed;
    private Task<(float[][] Effects, float[] Music)>? synthesis;
    private bool loaded;

    private GameAudio(bool ready) => Ready = ready;

    /// <summary>A device is open and the sounds are loaded.</summary>
    public bool Ready { get; }

    /// <summary>Sounds started so far (for the developer view and tests).</summary>
    public long Played { get; private set; }

    /// <summary>Milliseconds the synthesis took at start-up (on a worker thread, while the first frames draw).</summary>
    public double StartupMs { get; private set; }

    public static GameAudio Open(GameLog log)
    {
        bool ready;
        using (QuietNativeOutput.Begin())
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        if (!ready)
        {
            log.Warning("No audio device: the game runs silent.");
            return new GameAudio(false);
        }
        var audio = new GameAudio(true);
        audio.synthesis = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            var effects = cues.Select(SoundRecipes.Make).ToArray();
            var loop = SoundRecipes.Music();
            audio.StartupMs = clock.Elapsed.TotalMilliseconds;
            log.Debug($"Sound: {effects.Length} effects and the music synthesised in {audio.StartupMs:0} ms.");
            return (effects, loop);
        });
        return audio;
    }

    /// <summary>After each engine frame: follows the volume settings and plays the frame's cues.</summary>
    public void Update(Engine engine)
    {
        if (!Ready || disposed) return;
        if (!loaded)
        {
            // Raylib is not thread-safe: the worker only computes samples, the upload happens here.
            if (synthesis is not { IsCompleted: true } done) return;
            loaded = true;
            Load(done.Result.Effects, done.Result.Music);
        }
        var settings = engine.Settings;
        if (settings.MasterVolume != master)
        {
            master = settings.MasterVolume;
            Raylib.SetMasterVolume(master);
        }
        if (hasMusic)
        {
            if (settings.MusicVolume != musicVolume)
            {
                musicVolume = settings.MusicVolume;
                Raylib.SetMusicVolume(music, musicVolume * MusicLevel);
            }
            Raylib.UpdateMusicStream(music);
        }

        var frame = engine.Audio.ThisFrame;
        if (frame.Count == 0) return;
        Array.Clear(playedThisFrame);
        var camera = PCamera.Main(engine.Scene);
        var listener = camera?.Transform.Position ?? System.Numerics.Vector3.Zero;
        var right = camera?.Transform.Right ?? System.Numerics.Vector3.UnitX;
        foreach (var (c, position) in frame)
        {
            var cue = (SoundCue)c;
            if ((uint)c >= (uint)voices.Length || playedThisFrame[c]++ >= SameCuePerFrame) continue;
            var (volume, side) = SpatialMix.For(listener, right, camera == null ? null : position);
            var voice = voices[c][nextVoice[c]];
            nextVoice[c] = (nextVoice[c] + 1) % Voices;
            Raylib.SetSoundVolume(voice, volume * SoundRecipes.Gain(cue) * settings.EffectsVolume);
            Raylib.SetSoundPan(voice, SpatialMix.RaylibPan(side));
            Raylib.SetSoundPitch(voice, Varies(cue) ? 0.93f + 0.14f * NextPitch() : 1f);
            Raylib.PlaySound(voice);
            Played++;
        }
    }

    // Repeated blows and shots sound less mechanical a few percent apart; jingles stay in tune.
    private static bool Varies(SoundCue cue) => cue is SoundCue.Swing or SoundCue.Hit or SoundCue.LimbLoss or SoundCue.Shot or SoundCue.Cannon;

    private float NextPitch()
    {
        pitchNoise ^= pitchNoise << 13;
        pitchNoise ^= pitchNoise >> 17;
        pitchNoise ^= pitchNoise << 5;
        return pitchNoise / (float)uint.MaxValue;
    }

    private void Load(float[][] effects, float[] loop)
    {
        foreach (var cue in cues)
        {
            var sound = Upload(effects[(int)cue]);
            var set = new Sound[Voices];
            set[0] = sound;
            for (int i = 1; i < Voices; i++) set[i] = Raylib.LoadSoundAlias(sound);
            voices[(int)cue] = set;
        }
        var wav = Wav(loop);
        // The stream reads the file as it plays: the bytes live in native memory until the stream is unloaded.
        musicWav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(musicWav, wav.Length));
        fixed (byte* type = ".wav"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, musicWav, wav.Length);
        hasMusic = Raylib.IsMusicValid(music);
        if (!hasMusic) return;
        music.Looping = true;
        Raylib.PlayMusicStream(music);
    }

    private static Sound Upload(float[] samples)
    {
        var pcm = ToPcm16(samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.Rate, SampleSize = 16, Channels = 1, Data = p };
            // The sound gets its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    /// <summary>A mono 16-bit PCM WAV file of the samples.</summary>
    internal static byte[] Wav(float[] samples)
    {
        var pcm = ToPcm16(samples);
        int dataBytes = pcm.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(Synth.Rate);
            w.Write(Synth.Rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var s in pcm) w.Write(s);
        }
        return ms.ToArray();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!Ready) return;
        // A synthesis still running only computes arrays; it is left to finish on its own.
        foreach (var set in voices)
        {
            if (set == null) continue;
            for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        if (hasMusic) Raylib.UnloadMusicStream(music);
        if (musicWav != null) NativeMemory.Free(musicWav);
        musicWav = null;
        Raylib.CloseAudioDevice();
    }
}
