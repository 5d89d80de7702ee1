namespace Ragbrawl.Replays;

/// <summary>
/// A party round as it starts: what the party carries over from the rounds before it (the round wins of the set, the
/// sets won, the set's level, the rounds played, who plays on which device), and whether a source (the autopilot)
/// steered the players rather than their devices, in which case the round's file holds that steering frame by frame.
/// </summary>
public sealed class PartyStart
{
    public int Players { get; init; }
    public int Level { get; init; }
    public int RoundsPlayed { get; init; }
    public int[] RoundWins { get; init; } = [];
    public int[] SetsWon { get; init; } = [];
    public PlayerDevice[] Devices { get; init; } = [];

    /// <summary>The party's source steered every player: the round's steering is in the file, not in the devices' input.</summary>
    public bool Steered { get; set; }

    public static PartyStart Of(PartyGame party) => new()
    {
        Players = party.Players,
        Level = party.Level,
        RoundsPlayed = party.RoundsPlayed,
        RoundWins = party.RoundWins[..party.Players],
        SetsWon = party.SetsWon[..party.Players],
        Devices = party.Devices[..party.Players],
    };

    /// <summary>A party of its own, as the round found it; the source is the playback's to set.</summary>
    public PartyGame ToParty()
    {
        var party = new PartyGame { Players = Players, Level = Level, RoundsPlayed = RoundsPlayed };
        RoundWins.CopyTo(party.RoundWins, 0);
        SetsWon.CopyTo(party.SetsWon, 0);
        Devices.CopyTo(party.Devices, 0);
        return party;
    }
}
