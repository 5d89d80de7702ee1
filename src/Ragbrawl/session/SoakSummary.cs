namespace Ragbrawl.Session;

/// <summary>
/// The run in a few figures, for a long soak above all: outcomes, match length, win rate, kills by cause, the longest
/// idle stretch, and the faults the <see cref="SoakMonitor"/> looked for. Like the matches it depends only on the
/// seed and the flags; what the machine did (heap, collections) is in the perf figures.
/// </summary>
public sealed class SoakSummary
{
    /// <summary>A match still running after this many game seconds is a fault, whatever its outcome.</summary>
    public const double LongMatchSeconds = 180;

    public int Matches { get; init; }
    public int Wins { get; init; }
    public int Fails { get; init; }
    public int Timeouts { get; init; }

    /// <summary>Matches cut off before an outcome (a signal, the window closed, the frame limit): not a timeout.</summary>
    public int Stopped { get; init; }

    /// <summary>The fault soak's figures (<c>--faults</c>); null without it.</summary>
    public FaultFigures? Faults { get; set; }

    /// <summary>Party rounds that ended in a draw (none, solo).</summary>
    public int Draws { get; init; }

    /// <summary>Party rounds by winner ("player 1" to "player 4", "ai", "draw"); empty solo.</summary>
    public IReadOnlyDictionary<string, int> Winners { get; init; } = new Dictionary<string, int>();

    /// <summary>A party's sets won, by player; null solo.</summary>
    public int[]? SetsWon { get; set; }
    public double MedianGameSeconds { get; init; }
    public double LongestGameSeconds { get; init; }

    /// <summary>Wins over all matches, timeouts included.</summary>
    public double WinRate { get; init; }

    /// <summary>Bat and chair swings that touched a living enemy, over all swings, of every fighter and of AI fighters alone; 0 with no swing.</summary>
    public double SwingHitShare { get; init; }
    public double AiSwingHitShare { get; init; }

    /// <summary>Kills by cause over the run, in <see cref="MatchRecord.KillNames"/> order.</summary>
    public int[] Kills { get; init; } = new int[MatchRecord.KillNames.Length];
    public double LongestIdleSeconds { get; init; }

    /// <summary>Matches that lasted more than <see cref="LongMatchSeconds"/>, whether they timed out or ended late.</summary>
    public int OverLongMatches { get; init; }

    public int Exceptions { get; init; }
    public string? FirstException { get; init; }
    public int NonFiniteBodies { get; init; }
    public string? FirstNonFinite { get; init; }
    public int FarBodies { get; init; }
    public string? FirstFar { get; init; }

    /// <summary>Scenes built by a reload (every load but the first).</summary>
    public int Reloads { get; init; }

    /// <summary>Reloaded scenes whose counts differ from a fresh start of their level.</summary>
    public int ReloadMismatches { get; init; }
    public string? FirstMismatch { get; init; }

    /// <summary>The counts of a fresh start of each level the run showed.</summary>
    public IReadOnlyList<SceneCounts> FreshStarts { get; init; } = [];

    public static SoakSummary From(IReadOnlyList<MatchRecord> matches, SoakMonitor monitor, Func<int, SceneCounts> freshStart)
    {
        var kills = new int[MatchRecord.KillNames.Length];
        foreach (var m in matches)
            for (int i = 0; i < kills.Length; i++) kills[i] += m.Kills[i];
        var lengths = matches.Select(m => m.GameSeconds).Order().ToArray();
        int wins = matches.Count(m => m.Outcome == "win");

        var fresh = new SortedDictionary<int, SceneCounts>();
        foreach (var load in monitor.Loads)
            if (!fresh.ContainsKey(load.Level)) fresh[load.Level] = freshStart(load.Level);
        int mismatches = 0;
        string? first = null;
        // The first load is a fresh start itself; it is compared too, as a check of the comparison.
        for (int i = 0; i < monitor.Loads.Count; i++)
        {
            var load = monitor.Loads[i];
            if (load == fresh[load.Level]) continue;
            if (i > 0) mismatches++;
            first ??= $"scene {i + 1}: {load}; a fresh start has {fresh[load.Level]}";
        }

        return new SoakSummary
        {
            Matches = matches.Count,
            Wins = wins,
            Fails = matches.Count(m => m.Outcome == "fail"),
            Timeouts = matches.Count(m => m.Outcome == "timeout"),
            Stopped = matches.Count(m => m.Outcome == MatchRecord.Stopped),
            Draws = matches.Count(m => m.Outcome == "draw"),
            Winners = new SortedDictionary<string, int>(matches.Where(m => m.Winner != null).GroupBy(m => m.Winner!)
                .ToDictionary(g => g.Key, g => g.Count()), StringComparer.Ordinal),
            MedianGameSeconds = lengths.Length == 0 ? 0 : lengths.Length % 2 == 1
                ? lengths[lengths.Length / 2]
                : (lengths[lengths.Length / 2 - 1] + lengths[lengths.Length / 2]) / 2,
            LongestGameSeconds = lengths.Length == 0 ? 0 : lengths[^1],
            WinRate = matches.Count == 0 ? 0 : (double)wins / matches.Count,
            SwingHitShare = Share(matches.Sum(m => m.SwingHits), matches.Sum(m => m.Swings)),
            AiSwingHitShare = Share(matches.Sum(m => m.AiSwingHits), matches.Sum(m => m.AiSwings)),
            Kills = kills,
            LongestIdleSeconds = matches.Count == 0 ? 0 : matches.Max(m => m.LongestIdleSeconds),
            OverLongMatches = matches.Count(m => m.GameSeconds > LongMatchSeconds + 1e-6),
            Exceptions = monitor.Exceptions,
            FirstException = monitor.FirstException,
            NonFiniteBodies = monitor.NonFiniteBodies,
            FirstNonFinite = monitor.FirstNonFinite,
            FarBodies = monitor.FarBodies,
            FirstFar = monitor.FirstFar,
            Reloads = Math.Max(0, monitor.Loads.Count - 1),
            ReloadMismatches = mismatches,
            FirstMismatch = first,
            FreshStarts = fresh.Values.ToArray(),
        };
    }

    private static double Share(int part, int whole) => whole == 0 ? 0 : (double)part / whole;
}
