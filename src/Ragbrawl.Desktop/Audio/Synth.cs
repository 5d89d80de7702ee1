namespace Ragbrawl.Desktop.Audio;

/// <summary>
/// The building blocks of the game's sounds: oscillators with a gliding pitch, envelopes, filtered noise and a
/// few mixing helpers, all writing mono float samples at <see cref="Rate"/>. Noise comes from a fixed seed, so a
/// sound is the same at every start.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    private uint noise;

    public Synth(uint seed = 0x9E3779B9u) => noise = seed == 0 ? 1u : seed;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Uniform white noise in [-1, 1] (xorshift).</summary>
    public float Noise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Adds a tone from <paramref name="start"/> s for <paramref name="length"/> s whose pitch glides exponentially.</summary>
    public static void Tone(float[] into, float start, float length, float fromHz, float toHz, Wave wave, float gain, Func<float, float> envelope)
    {
        var (first, n, ratio) = Glide(into, start, length, fromHz, toHz);
        double phase = 0;
        double hz = fromHz;
        for (int i = 0; i < n; i++)
        {
            phase += hz / Rate;
            if (phase >= 1.0) phase -= 1.0;
            hz *= ratio;
            into[first + i] += gain * envelope(i / (float)Rate) * Shape(wave, phase);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cutoff glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public void FilteredNoise(float[] into, float start, float length, float fromHz, float toHz, float gain, Func<float, float> envelope, bool highPass = false)
    {
        var (first, n, ratio) = Glide(into, start, length, fromHz, toHz);
        float low = 0f;
        double hz = fromHz;
        for (int i = 0; i < n; i++)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * (float)hz / Rate);
            hz *= ratio;
            float x = Noise();
            low += a * (x - low);
            into[first + i] += gain * envelope(i / (float)Rate) * (highPass ? x - low : low);
        }
    }

    /// <summary>
    /// The first sample and the number of samples of a piece in <paramref name="into"/>, and the per-sample ratio of
    /// its glide: a constant ratio, so exponential in pitch and linear in musical intervals.
    /// </summary>
    private static (int First, int Count, double Ratio) Glide(float[] into, float start, float length, float fromHz, float toHz)
    {
        int first = (int)(start * Rate);
        int n = Math.Min(into.Length - first, (int)(length * Rate));
        return (first, n, n > 1 ? Math.Pow(toHz / (double)fromHz, 1.0 / n) : 1.0);
    }

    public static float Shape(Wave wave, double cycle) => wave switch
    {
        Wave.Sine => (float)Math.Sin(cycle * 2 * Math.PI),
        Wave.Triangle => (float)(cycle < 0.5 ? 4 * cycle - 1 : 3 - 4 * cycle),
        // A few odd harmonics rather than a hard edge: square's character without its aliasing fizz.
        Wave.Square => (float)(Math.Sin(cycle * 2 * Math.PI) + Math.Sin(cycle * 6 * Math.PI) / 3 + Math.Sin(cycle * 10 * Math.PI) / 5) * 0.9f,
        _ => (float)(Math.Sin(cycle * 2 * Math.PI) + Math.Sin(cycle * 4 * Math.PI) / 2 + Math.Sin(cycle * 6 * Math.PI) / 3 + Math.Sin(cycle * 8 * Math.PI) / 4) * 0.6f,
    };

    /// <summary>An exponential decay with a short linear attack so nothing clicks on.</summary>
    public static Func<float, float> Decay(float perSecond, float attack = 0.003f) =>
        t => (t < attack ? t / attack : 1f) * MathF.Exp(-perSecond * MathF.Max(0f, t - attack));

    /// <summary>Rises over <paramref name="attack"/> s, holds, and falls to zero over the last <paramref name="release"/> s of <paramref name="length"/>.</summary>
    public static Func<float, float> Hold(float length, float attack, float release) =>
        t => MathF.Min(MathF.Min(1f, attack > 0 ? t / attack : 1f), release > 0 ? MathF.Max(0f, (length - t) / release) : 1f);

    /// <summary>Scales to a peak of <paramref name="peak"/> after a soft clip, so loud layers thicken instead of cracking.</summary>
    public static float[] Finish(float[] s, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = MathF.Tanh(s[i]);
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (max > 0f)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        // The last milliseconds fade to zero so a cut-off tail never clicks.
        int fade = Math.Min(s.Length, Rate / 200);
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        return s;
    }

    public enum Wave { Sine, Triangle, Square, Saw }
}
