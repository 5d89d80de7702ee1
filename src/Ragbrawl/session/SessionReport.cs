/*
 * Turns a run's results into one indented JSON text with a fixed key order: the seed, the matches
 * in list order, an optional summary, then the perf figures. The run's code fills the mutable
 * Matches, Perf and Summary, and ToJson reads whatever they hold at the moment it is called.
 * WriteMatch serves both the full report and MatchJson, so a single match and the report share one
 * set of keys and roundings. Write passes ToJson's text, as UTF-8 bytes, to the atomic file
 * writer.
 */
using System.Text;
using System.Text.Json;

namespace Ragbrawl.Session;

/// <summary>The run report: seed, one record per match, and the perf figures. Written the same way every time.</summary>
public sealed class SessionReport
{
    public int Seed { get; init; }
    /// <summary>
    /// List order is report order: entries carry no match number of their own, so a reader can tell
    /// them apart only by position.
    /// </summary>
    public List<MatchRecord> Matches { get; } = new();
    public PerfFigures Perf { get; } = new();

    /// <summary>The run in figures, filled in when the run finishes.</summary>
    public SoakSummary? Summary { get; set; }

    /// <summary>
    /// Builds the text afresh from the current values, so a call in mid-run gives a valid but
    /// partial report. The JSON writer rejects NaN and infinity with an ArgumentException; a figure
    /// that is not finite therefore stops the report here, before Write touches the file.
    /// </summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The inner block matters: disposing the writer flushes its last bytes into the buffer, so
        // reading the buffer before the closing brace could give cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", Seed);
            w.WriteStartArray("matches");
            foreach (var m in Matches) WriteMatch(w, m);
            w.WriteEndArray();
            // Until Summary is set the key is left out altogether, not written as null, so readers
            // must allow for its absence.
            if (Summary is { } sum) WriteSummary(w, sum);
            // Figures that depend on the machine belong inside this object. Put elsewhere, they
            // would make the reports of two identical runs differ outside perf.
            w.WriteStartObject("perf");
            w.WriteNumber("frames", Perf.Frames);
            w.WriteNumber("physicsSteps", Perf.PhysicsSteps);
            w.WriteNumber("frameMsMedian", Math.Round(Perf.FrameMsMedian, 4));
            w.WriteNumber("frameMsP99", Math.Round(Perf.FrameMsP99, 4));
            w.WriteNumber("frameMsWorst", Math.Round(Perf.FrameMsWorst, 4));
            w.WriteNumber("framesOver33Ms", Perf.FramesOver33Ms);
            w.WriteNumber("engineFrameMsWorst", Math.Round(Perf.EngineFrameMsWorst, 4));
            w.WriteNumber("launchStallMs", Math.Round(Perf.LaunchStallMs, 4));
            w.WriteNumber("loadStallMs", Math.Round(Perf.LoadStallMs, 4));
            w.WriteNumber("stepMsMedian", Math.Round(Perf.StepMsMedian, 4));
            w.WriteNumber("wallSeconds", Math.Round(Perf.WallSeconds, 3));
            // The play time itself is not written, only this ratio beside wallSeconds: 600 s of
            // play in 8 s of wall time gives 75. It is 0 when no wall time was recorded.
            w.WriteNumber("realtimeFactor", Math.Round(Perf.RealtimeFactor, 1));
            w.WriteNumber("allocBytesPerFrame", Math.Round(Perf.AllocBytesPerFrame, 1));
            w.WriteNumber("reloadAllocBytes", Perf.ReloadAllocBytes);
            w.WriteNumber("liveCollections", Perf.LiveCollections);
            w.WriteNumber("heapBytesAfterMatch10", Perf.HeapBytesAfterMatch10);
            w.WriteNumber("heapBytesAfterLastMatch", Perf.HeapBytesAfterLastMatch);
            // Negative when the heap shrank: 40,000,000 bytes falling to 39,000,000 gives -2.5. A
            // 0 can also mean that one of the two readings is missing, so read it beside them.
            w.WriteNumber("heapGrowthPercent", Math.Round(Perf.HeapGrowthPercent, 1));
            w.WriteNumber("gen0PerMatchFirstTenth", Math.Round(Perf.Gen0PerMatchFirstTenth, 2));
            w.WriteNumber("gen0PerMatchLastTenth", Math.Round(Perf.Gen0PerMatchLastTenth, 2));
            w.WriteNumber("machineLoad", Math.Round(Perf.MachineLoad, 2));
            w.WriteNumber("cores", Perf.Cores);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The JSON writer ends at the last brace, so the closing newline is added by hand.
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>One match's entry exactly as the report writes it (a replay keeps it to compare its playback with).</summary>
    public static string MatchJson(MatchRecord m)
    {
        using var buffer = new MemoryStream();
        // The entry is the root value here, so it starts at the left margin and has no final
        // newline; inside the report the same entry sits two levels deeper.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) WriteMatch(w, m);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteMatch(Utf8JsonWriter w, MatchRecord m)
    {
        w.WriteStartObject();
        w.WriteNumber("level", m.Level);
        w.WriteString("outcome", m.Outcome);
        // Winner alone decides whether the party keys appear. Whoever sets it must set Players
        // too, since WriteRound reads that array without a null check.
        if (m.Winner != null) WriteRound(w, m);
        w.WriteNumber("gameSeconds", Round(m.GameSeconds));
        w.WriteNumber("tapToLiveSeconds", Round(m.TapToLiveSeconds));
        Counts(w, "kills", MatchRecord.KillNames, m.Kills);
        Counts(w, "pickups", MatchRecord.WeaponNames, m.Pickups);
        w.WriteNumber("attacks", m.Attacks);
        w.WriteNumber("shots", m.Shots);
        w.WriteNumber("swings", m.Swings);
        w.WriteNumber("swingHits", m.SwingHits);
        w.WriteNumber("aiSwings", m.AiSwings);
        w.WriteNumber("aiSwingHits", m.AiSwingHits);
        w.WriteNumber("limbsLost", m.LimbsLost);
        w.WriteNumber("events", m.Events);
        w.WriteNumber("longestIdleSeconds", Round(m.LongestIdleSeconds));
        w.WriteNumber("onScreenShare", Math.Round(m.OnScreenShare, 4));
        // Where each fall was caught, to check that none happened over the floor.
        w.WriteStartArray("falls");
        // Each position becomes an [x, y, z] array rounded to the centimetre. Rounding happens in
        // double, so a float 1.23 prints as 1.23 without the digits that widening would add.
        foreach (var at in m.Falls)
        {
            w.WriteStartArray();
            w.WriteNumberValue(Math.Round(at.X, 2));
            w.WriteNumberValue(Math.Round(at.Y, 2));
            w.WriteNumberValue(Math.Round(at.Z, 2));
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the report atomically, so a reader never sees half of it and a full disk leaves no empty file; throws
    /// <see cref="IOException"/> when it cannot be written.
    /// </summary>
    public void Write(string path) => Platform.SafeFile.WriteAtomically(path, Encoding.UTF8.GetBytes(ToJson()));

    private static void WriteSummary(Utf8JsonWriter w, SoakSummary s)
    {
        w.WriteStartObject("summary");
        w.WriteNumber("matches", s.Matches);
        w.WriteStartObject("outcomes");
        w.WriteNumber("win", s.Wins);
        w.WriteNumber("fail", s.Fails);
        w.WriteNumber("timeout", s.Timeouts);
        w.WriteNumber("stopped", s.Stopped);
        // A non-null SetsWon switches on the party figures: draw here, then winners and setsWon
        // below. Without it those keys are absent, not zero.
        if (s.SetsWon != null) w.WriteNumber("draw", s.Draws);
        w.WriteEndObject();
        if (s.SetsWon != null)
        {
            w.WriteStartObject("winners");
            foreach (var (name, n) in s.Winners) w.WriteNumber(name, n);
            w.WriteEndObject();
            w.WriteStartObject("setsWon");
            // The zero-based index goes through the same PlayerName call as in WriteRound, so a
            // player has the same label here and in the match entries.
            for (int i = 0; i < s.SetsWon.Length; i++) w.WriteNumber(RoundResult.PlayerName(i), s.SetsWon[i]);
            w.WriteEndObject();
        }
        w.WriteNumber("medianGameSeconds", Round(s.MedianGameSeconds));
        w.WriteNumber("longestGameSeconds", Round(s.LongestGameSeconds));
        w.WriteNumber("winRate", Math.Round(s.WinRate, 4));
        w.WriteNumber("swingHitShare", Math.Round(s.SwingHitShare, 4));
        w.WriteNumber("aiSwingHitShare", Math.Round(s.AiSwingHitShare, 4));
        Counts(w, "kills", MatchRecord.KillNames, s.Kills);
        w.WriteNumber("longestIdleSeconds", Round(s.LongestIdleSeconds));
        w.WriteNumber("overLongMatches", s.OverLongMatches);
        w.WriteNumber("exceptions", s.Exceptions);
        w.WriteNumber("nonFiniteBodies", s.NonFiniteBodies);
        w.WriteNumber("farBodies", s.FarBodies);
        w.WriteNumber("reloads", s.Reloads);
        w.WriteNumber("reloadMismatches", s.ReloadMismatches);
        // With no entries this is still written, as an empty array, unlike the optional
        // first-fault keys after it.
        w.WriteStartArray("freshStarts");
        foreach (var f in s.FreshStarts)
        {
            w.WriteStartObject();
            w.WriteNumber("level", f.Level);
            w.WriteNumber("objects", f.Objects);
            w.WriteNumber("bodies", f.Bodies);
            w.WriteNumber("delayedCalls", f.DelayedCalls);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // The first of each fault, to start looking from; absent when there was none.
        if (s.FirstException != null) w.WriteString("firstException", s.FirstException);
        if (s.FirstNonFinite != null) w.WriteString("firstNonFinite", s.FirstNonFinite);
        if (s.FirstFar != null) w.WriteString("firstFar", s.FirstFar);
        if (s.FirstMismatch != null) w.WriteString("firstMismatch", s.FirstMismatch);
        if (s.Faults is { } faults)
        {
            w.WriteStartObject("faults");
            w.WriteStartObject("injected");
            w.WriteNumber("writeStretches", faults.WriteStretches);
            w.WriteNumber("failedWrites", faults.FailedWrites);
            w.WriteNumber("stalls", faults.Stalls);
            w.WriteNumber("stallMs", faults.StallMs);
            w.WriteEndObject();
            w.WriteStartObject("survived");
            w.WriteNumber("recoveredWrites", faults.RecoveredWrites);
            w.WriteBoolean("writerCaughtUp", faults.CaughtUp);
            // Derived from UnreadableFile: null gives true, and a file name gives false and is
            // then written as firstUnreadable.
            w.WriteBoolean("savedFilesParse", faults.UnreadableFile == null);
            if (faults.UnreadableFile != null) w.WriteString("firstUnreadable", faults.UnreadableFile);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>A party round: who won, and each player's outcome and kills.</summary>
    private static void WriteRound(Utf8JsonWriter w, MatchRecord m)
    {
        w.WriteString("winner", m.Winner);
        w.WriteStartArray("players");
        for (int i = 0; i < m.Players!.Length; i++)
        {
            w.WriteStartObject();
            w.WriteString("player", RoundResult.PlayerName(i));
            w.WriteString("outcome", m.Players[i].Outcome);
            w.WriteNumber("kills", m.Players[i].Kills);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // Game times are sums of 1/60 s frames: three decimals keep them exact to well under a frame and free of float noise.
    private static double Round(double seconds) => Math.Round(seconds, 3);

    /// <summary>
    /// Pairs names and values by index, so their orders must agree: kills[4] is the finisher and
    /// kills[5] the fall. The names set the length; a shorter values array throws, and extra values
    /// would be dropped silently.
    /// </summary>
    private static void Counts(Utf8JsonWriter w, string name, string[] keys, int[] values)
    {
        w.WriteStartObject(name);
        for (int i = 0; i < keys.Length; i++) w.WriteNumber(keys[i], values[i]);
        w.WriteEndObject();
    }
}
