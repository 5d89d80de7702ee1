using static Ragbrawl.Desktop.Audio.Synth;

namespace Ragbrawl.Desktop.Audio;

/// <summary>
/// What each cue sounds like, made from <see cref="Synth"/> at start-up: no sound files ship with the game.
/// Every recipe is a fixed function of its seed, so the game sounds the same each time.
/// </summary>
internal static class SoundRecipes
{
    /// <summary>How loud each cue plays before distance and the volume settings.</summary>
    public static float Gain(SoundCue cue) => cue switch
    {
        SoundCue.Swing => 0.55f,
        SoundCue.Pickup => 0.6f,
        SoundCue.Praise => 0.6f,
        SoundCue.Coin => 0.45f,
        SoundCue.Click => 0.4f,
        SoundCue.Countdown3 or SoundCue.Countdown2 or SoundCue.Countdown1 => 0.65f,
        SoundCue.Win or SoundCue.Fail or SoundCue.CountdownGo => 0.8f,
        _ => 1f,
    };

    public static float[] Make(SoundCue cue)
    {
        var synth = new Synth(0x1234567u + (uint)cue * 7919u);
        return cue switch
        {
            SoundCue.Swing => Swing(synth),
            SoundCue.Hit => Hit(synth),
            SoundCue.LimbLoss => LimbLoss(synth),
            SoundCue.Shot => Shot(synth),
            SoundCue.Cannon => Cannon(synth),
            SoundCue.Pickup => Pickup(),
            SoundCue.Countdown3 or SoundCue.Countdown2 or SoundCue.Countdown1 => Beep(cue == SoundCue.Countdown1 ? 740f : 660f, 0.18f),
            SoundCue.CountdownGo => Go(),
            SoundCue.Praise => Arpeggio([784f, 988f, 1175f], 0.07f, 0.3f, Wave.Triangle),
            SoundCue.Coin => Coin(),
            SoundCue.Win => Arpeggio([523f, 659f, 784f, 1047f], 0.12f, 0.6f, Wave.Square),
            SoundCue.Fail => Fail(),
            SoundCue.Click => Click(synth),
            _ => Buffer(0.01f),
        };
    }

    // A rush of air: band-limited noise that opens up and closes again.
    private static float[] Swing(Synth s)
    {
        var b = Buffer(0.26f);
        s.FilteredNoise(b, 0f, 0.26f, 500f, 2600f, 1.4f, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.26f)) * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.26f)));
        return Finish(b, 0.8f);
    }

    // A body blow: a falling thump under a short slap.
    private static float[] Hit(Synth s)
    {
        var b = Buffer(0.25f);
        Tone(b, 0f, 0.25f, 160f, 48f, Wave.Sine, 1.2f, Decay(18f));
        s.FilteredNoise(b, 0f, 0.06f, 4000f, 900f, 0.9f, Decay(55f));
        return Finish(b);
    }

    // A crack, then a wet tearing squelch.
    private static float[] LimbLoss(Synth s)
    {
        var b = Buffer(0.42f);
        s.FilteredNoise(b, 0f, 0.05f, 2500f, 2500f, 1.6f, Decay(70f), highPass: true);
        s.FilteredNoise(b, 0.02f, 0.38f, 700f, 140f, 2.2f, t => Decay(8f)(t) * (0.6f + 0.4f * MathF.Sin(t * 90f)));
        Tone(b, 0f, 0.3f, 110f, 55f, Wave.Sine, 0.8f, Decay(12f));
        return Finish(b);
    }

    // A shotgun: a bright blast that darkens fast over a low boom.
    private static float[] Shot(Synth s)
    {
        var b = Buffer(0.5f);
        s.FilteredNoise(b, 0f, 0.5f, 6000f, 500f, 2.4f, Decay(11f, 0.001f));
        Tone(b, 0f, 0.35f, 90f, 38f, Wave.Sine, 1.3f, Decay(14f, 0.001f));
        return Finish(b, 0.95f);
    }

    // The cannon: deeper and longer than the shotgun, with a hollow tail.
    private static float[] Cannon(Synth s)
    {
        var b = Buffer(0.9f);
        Tone(b, 0f, 0.9f, 75f, 28f, Wave.Sine, 1.6f, Decay(4.5f, 0.002f));
        s.FilteredNoise(b, 0f, 0.9f, 1800f, 160f, 2.2f, Decay(5.5f, 0.001f));
        s.FilteredNoise(b, 0f, 0.02f, 5000f, 5000f, 1.2f, Decay(120f, 0.0005f), highPass: true);
        return Finish(b, 0.95f);
    }

    private static float[] Pickup()
    {
        var b = Buffer(0.2f);
        Tone(b, 0f, 0.07f, 660f, 660f, Wave.Square, 0.7f, Hold(0.07f, 0.004f, 0.02f));
        Tone(b, 0.07f, 0.13f, 990f, 990f, Wave.Square, 0.7f, Decay(18f));
        return Finish(b, 0.8f);
    }

    private static float[] Beep(float hz, float length)
    {
        var b = Buffer(length);
        Tone(b, 0f, length, hz, hz, Wave.Sine, 1f, Hold(length, 0.005f, 0.08f));
        Tone(b, 0f, length, hz * 2f, hz * 2f, Wave.Sine, 0.25f, Hold(length, 0.005f, 0.08f));
        return Finish(b, 0.8f);
    }

    private static float[] Go()
    {
        var b = Buffer(0.55f);
        foreach (var hz in new[] { 988f, 1245f, 1480f })
            Tone(b, 0f, 0.55f, hz, hz, Wave.Triangle, 0.6f, Hold(0.55f, 0.006f, 0.35f));
        return Finish(b, 0.85f);
    }

    private static float[] Arpeggio(float[] notes, float step, float ring, Wave wave)
    {
        float total = step * (notes.Length - 1) + ring;
        var b = Buffer(total);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float length = last ? ring : step * 1.6f;
            Tone(b, i * step, length, notes[i], notes[i], wave, 0.8f, last ? Decay(5f, 0.005f) : Hold(length, 0.004f, step));
        }
        return Finish(b, 0.85f);
    }

    private static float[] Coin()
    {
        var b = Buffer(0.26f);
        Tone(b, 0f, 0.06f, 988f, 988f, Wave.Square, 0.7f, Hold(0.06f, 0.002f, 0.01f));
        Tone(b, 0.06f, 0.2f, 1319f, 1319f, Wave.Square, 0.7f, Decay(14f, 0.002f));
        return Finish(b, 0.8f);
    }

    // Three falling notes, the last sagging further: the sting of a lost level.
    private static float[] Fail()
    {
        var b = Buffer(1.0f);
        Tone(b, 0f, 0.24f, 392f, 392f, Wave.Saw, 0.6f, Hold(0.24f, 0.006f, 0.05f));
        Tone(b, 0.24f, 0.24f, 330f, 330f, Wave.Saw, 0.6f, Hold(0.24f, 0.006f, 0.05f));
        Tone(b, 0.48f, 0.52f, 262f, 196f, Wave.Saw, 0.6f, Decay(3.5f, 0.006f));
        return Finish(b, 0.8f);
    }

    private static float[] Click(Synth s)
    {
        var b = Buffer(0.04f);
        Tone(b, 0f, 0.04f, 1800f, 1200f, Wave.Sine, 0.8f, Decay(140f, 0.0005f));
        s.FilteredNoise(b, 0f, 0.01f, 6000f, 6000f, 0.3f, Decay(400f, 0.0005f));
        return Finish(b, 0.7f);
    }

    /// <summary>
    /// Eight seconds of background loop at 120 beats a minute: a plucked bass on the beat, a soft chord pad
    /// (A minor, F, C, G) and a quiet tick on the off-beats. Every note ends inside the loop, so it repeats seamlessly.
    /// </summary>
    public static float[] Music()
    {
        var s = new Synth(0xC0FFEEu);
        const float beat = 0.5f;
        var b = Buffer(16 * beat);
        float[][] chords = [[220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [130.8f, 196f, 261.6f], [196f, 246.9f, 293.7f]];
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            float start = bar * 4 * beat;
            foreach (var hz in chord) Tone(b, start, 4 * beat, hz, hz, Wave.Triangle, 0.16f, Hold(4 * beat, 0.25f, 0.4f));
            for (int i = 0; i < 4; i++)
            {
                float root = chord[0] / 2f;
                Tone(b, start + i * beat, beat * 0.9f, root, root, Wave.Saw, 0.42f, Decay(6f, 0.004f));
                s.FilteredNoise(b, start + i * beat + beat / 2, 0.05f, 7000f, 7000f, 0.12f, Decay(90f, 0.001f), highPass: true);
            }
        }
        return Finish(b, 0.7f);
    }
}
