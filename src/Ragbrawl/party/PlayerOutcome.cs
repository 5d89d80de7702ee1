/// <summary>One player's side of a round: "win", "out" (killed or fallen) or "standing" (alive at a draw or an AI win), and its kills.</summary>
public struct PlayerOutcome
{
    public string Outcome;
    public int Kills;
}
