using System.Globalization;

namespace Ragbrawl.Platform;

/// <summary>
/// Our stand-in for the publisher's analytics service: every call is one event in the outbox. Level events carry
/// the level as text and the attempt count; the optional score and texts are recorded only when given.
/// </summary>
public sealed class PublisherAnalytics
{
    public const string ServiceName = "publisher";

    private readonly Outbox outbox;

    public PublisherAnalytics(Outbox outbox) => this.outbox = outbox;

    public void GameStart() => outbox.Send(new OutboxEvent(ServiceName, "game_start"));

    public void LevelStarted(string level, int attempt, int? score = null, IReadOnlyDictionary<string, string>? texts = null) =>
        SendLevel("level_start", level, attempt, score, texts);

    public void LevelCompleted(string level, int attempt, int? score = null, IReadOnlyDictionary<string, string>? texts = null) =>
        SendLevel("level_complete", level, attempt, score, texts);

    public void LevelFailed(string level, int attempt, int? score = null, IReadOnlyDictionary<string, string>? texts = null) =>
        SendLevel("level_fail", level, attempt, score, texts);

    public void LevelRestarted(string level, int attempt, int? score = null, IReadOnlyDictionary<string, string>? texts = null) =>
        SendLevel("level_restart", level, attempt, score, texts);

    /// <summary>A party round begins: how many players, which round of the party and which level, apart from the solo progress.</summary>
    public void PartyRoundStarted(int players, int round, int level) =>
        outbox.Send(new OutboxEvent(ServiceName, "party_round_start") { Details = Party(players, round, ("level", Text(level))) });

    /// <summary>A party round ended: "player 1" to "player 4", "ai" or "draw".</summary>
    public void PartyRoundEnded(int players, int round, string winner) =>
        outbox.Send(new OutboxEvent(ServiceName, "party_round_end") { Details = Party(players, round, ("winner", winner)) });

    private static Dictionary<string, string> Party(int players, int round, (string Key, string Value) more) => new()
    {
        ["players"] = Text(players),
        ["round"] = Text(round),
        [more.Key] = more.Value,
    };

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void SendLevel(string name, string level, int attempt, int? score, IReadOnlyDictionary<string, string>? texts)
    {
        Dictionary<string, string>? details = null;
        if (score is int s) (details ??= new())["score"] = s.ToString(CultureInfo.InvariantCulture);
        if (texts != null)
            foreach (var (k, v) in texts) (details ??= new())[k] = v;
        outbox.Send(new OutboxEvent(ServiceName, name) { Level = level, Attempt = attempt, Details = details });
    }
}
