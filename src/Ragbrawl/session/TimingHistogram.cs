namespace Ragbrawl.Session;

/// <summary>
/// Quantiles of many timings in fixed memory: bins half a percent wide on a log scale from 0.1 µs to a minute, so a
/// run of any length keeps the same few kilobytes (a list of every frame grew by megabytes over a long soak).
/// </summary>
public sealed class TimingHistogram
{
    private const double Smallest = 1e-4;
    private const double Ratio = 1.005;
    private static readonly double LogRatio = Math.Log(Ratio);
    private readonly long[] bins = new long[4100];

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        int i = milliseconds <= Smallest ? 0 : (int)(Math.Log(milliseconds / Smallest) / LogRatio);
        bins[Math.Clamp(i, 0, bins.Length - 1)]++;
        Count++;
    }

    /// <summary>The value below which a fraction <paramref name="q"/> of the timings fall, to within half a percent; 0 when empty.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(q * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            // The bin's middle on the log scale.
            if (seen >= rank) return Smallest * Math.Pow(Ratio, i + 0.5);
        }
        return Smallest * Math.Pow(Ratio, bins.Length);
    }
}
