/// <summary>How one party round ended, for the panel, the report and the analytics.</summary>
public sealed class RoundResult
{
    public RoundResult(int players) => Outcomes = new PlayerOutcome[players];

    /// <summary>The winning player's index (0 is player 1), or null for an AI winner or a draw.</summary>
    public int? Winner { get; init; }

    /// <summary>An AI fighter stood last: nobody scores.</summary>
    public bool AiWon { get; init; }

    /// <summary>The winner's round wins reached the set's target.</summary>
    public bool TookSet { get; internal set; }

    /// <summary>Per player: how the round ended for it and the fighters it killed.</summary>
    public PlayerOutcome[] Outcomes { get; }

    /// <summary>"player 1" to "player 4", "ai" or "draw", as the report names it.</summary>
    public string WinnerName => Winner is int w ? PlayerName(w) : AiWon ? "ai" : "draw";

    public static string PlayerName(int index) => "player " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
