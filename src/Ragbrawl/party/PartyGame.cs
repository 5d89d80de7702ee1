/// <summary>
/// Party play as it outlives each round's scene: how many players, the round wins of the set, the sets won, the level
/// the set is played on and who plays on which device (the settings say whether AI fighters join and which keys the
/// keyboard's two sets have). The scene builder reads it
/// at every load; the round's <see cref="PartyMatch"/> writes the outcome back. One player is the solo game.
/// </summary>
public sealed class PartyGame
{
    public const int MaxPlayers = 4;

    /// <summary>Round wins that take the set.</summary>
    public const int RoundsToWin = 3;

    /// <summary>Levels a set can be played on; the party's own counter cycles through them.</summary>
    public const int LevelCount = 3;

    private int players = 1;

    public delegate void SteerListener(ReadOnlySpan<SteerInput> players);

    /// <summary>1 (the solo game) to 4; a change starts a fresh party.</summary>
    public int Players
    {
        get => players;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxPlayers);
            if (value == players) return;
            players = value;
            Reset();
        }
    }

    /// <summary>Two or more players: the rounds are a party.</summary>
    public bool IsParty => players >= 2;

    /// <summary>Round wins in the current set, by player (index 0 is player 1).</summary>
    public int[] RoundWins { get; } = new int[MaxPlayers];

    /// <summary>Sets won so far, by player.</summary>
    public int[] SetsWon { get; } = new int[MaxPlayers];

    /// <summary>The level the current set is played on, 0 to 2; kept here, never in the solo progress.</summary>
    public int Level { get; set; }

    /// <summary>Rounds played to an end so far, over every set.</summary>
    public int RoundsPlayed { get; internal set; }

    /// <summary>Which device steers each player; <see cref="PlayerDevice.None"/> until that player joins.</summary>
    public PlayerDevice[] Devices { get; } = new PlayerDevice[MaxPlayers];

    /// <summary>
    /// Set to feed every player's steering from somewhere other than the devices (the autopilot, a replay); each live
    /// frame it fills one <see cref="SteerInput"/> per player.
    /// </summary>
    public ISteerSource? Source { get; set; }

    /// <summary>Told what <see cref="Source"/> gave the players each live frame, before the panels get it: a replay keeps it.</summary>
    public SteerListener? SourceFilled { get; set; }

    /// <summary>Every player has a device (or the source plays them all).</summary>
    public bool AllJoined
    {
        get
        {
            if (Source != null) return true;
            for (int i = 0; i < players; i++)
                if (Devices[i].Kind == DeviceKind.None) return false;
            return true;
        }
    }

    /// <summary>Raised when a round has ended, before its panel goes up.</summary>
    public event Action<RoundResult>? RoundEnded;

    /// <summary>Counts the round: the winner's round win, and the set when it reaches <see cref="RoundsToWin"/>.</summary>
    internal void EndRound(RoundResult result)
    {
        RoundsPlayed++;
        if (result.Winner is int w)
        {
            RoundWins[w]++;
            if (RoundWins[w] >= RoundsToWin)
            {
                SetsWon[w]++;
                result.TookSet = true;
            }
        }
        RoundEnded?.Invoke(result);
    }

    /// <summary>After a set's last round: the round wins go back to 0 and the next set moves on to the next level.</summary>
    internal void NextSet()
    {
        Array.Clear(RoundWins);
        Level = (Level + 1) % LevelCount;
    }

    /// <summary>Runs <paramref name="build"/> with the set played on <paramref name="level"/>, then puts the party's own level back.</summary>
    public T AtLevel<T>(int level, Func<T> build)
    {
        int kept = Level;
        Level = level;
        try { return build(); }
        finally { Level = kept; }
    }

    private void Reset()
    {
        Array.Clear(RoundWins);
        Array.Clear(SetsWon);
        Array.Clear(Devices);
        RoundsPlayed = 0;
    }
}
