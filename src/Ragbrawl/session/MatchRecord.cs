namespace Ragbrawl.Session;

/// <summary>One match of a run, as the report gives it.</summary>
public sealed class MatchRecord
{
    public int Level { get; set; }
    /// <summary>
    /// The outcome of a match cut off before it had one: by a signal, the window closing, the frame limit, or left
    /// for a new one by the pause menu's Retry.
    /// </summary>
    public const string Stopped = "stopped";

    /// <summary>"win", "fail", "timeout" (the time limit) or <see cref="Stopped"/>.</summary>
    public string Outcome { get; set; } = Stopped;
    /// <summary>Game time from the scene's load to the outcome.</summary>
    public double GameSeconds { get; set; }
    /// <summary>Game time from tap to play to the match going live; 0 when nobody tapped.</summary>
    public double TapToLiveSeconds { get; set; }
    /// <summary>The match was begun: its title tapped, or its party round started (not in the report).</summary>
    public bool Begun { get; set; }
    /// <summary>Kills by cause, in the report's order: bat, chair, shotgun, shotball, finisher, fall.</summary>
    public int[] Kills { get; } = new int[KillNames.Length];
    /// <summary>Pick-ups by weapon: bat, chair, shotgun, shotball.</summary>
    public int[] Pickups { get; } = new int[WeaponNames.Length];
    public int Attacks { get; set; }
    public int Shots { get; set; }
    /// <summary>Bat and chair attacks, and those that touched a living enemy before the swing ended; the same for AI fighters.</summary>
    public int Swings { get; set; }
    public int SwingHits { get; set; }
    public int AiSwings { get; set; }
    public int AiSwingHits { get; set; }
    /// <summary>Where each fallen fighter's hips were as it was caught, in metres.</summary>
    public List<System.Numerics.Vector3> Falls { get; } = new();
    public int LimbsLost { get; set; }
    /// <summary>Level events sent to the publisher's analytics while this match's scene was loaded.</summary>
    public int Events { get; set; }
    public double LongestIdleSeconds { get; set; }
    /// <summary>Share of the live frames from the human fighter's first step with every living head in view (<see cref="OnScreenMeter"/>).</summary>
    public double OnScreenShare { get; set; }

    /// <summary>A party round's winner ("player 1" to "player 4", "ai" or "draw"); null for a solo match.</summary>
    public string? Winner { get; set; }

    /// <summary>A party round's outcome and kills for each player; null for a solo match.</summary>
    public PlayerOutcome[]? Players { get; set; }

    public static readonly string[] KillNames = { "bat", "chair", "shotgun", "shotball", "finisher", "fall" };
    public static readonly string[] WeaponNames = { "bat", "chair", "shotgun", "shotball" };

    /// <summary>Takes the counts the scene kept in its <see cref="MatchStats"/>.</summary>
    public void CopyFrom(MatchStats stats)
    {
        int weapons = WeaponNames.Length;
        for (int i = 0; i < weapons; i++)
        {
            Kills[i] = stats.Kills[i];
            Pickups[i] = stats.Pickups[i];
        }
        Kills[weapons] = stats.FinisherKills;
        Kills[weapons + 1] = stats.FallKills;
        Attacks = stats.Attacks;
        Shots = stats.Shots;
        Swings = stats.Swings;
        SwingHits = stats.SwingHits;
        AiSwings = stats.AiSwings;
        AiSwingHits = stats.AiSwingHits;
        Falls.Clear();
        Falls.AddRange(stats.Falls);
        LimbsLost = stats.LimbsLost;
        LongestIdleSeconds = stats.LongestIdleSeconds;
    }
}
