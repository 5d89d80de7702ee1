/*
 * Holds the table that drives both parsing and help: CommandLineParser searches it for each
 * argument and prints it in order. An entry pairs a name and help text with a setter that copies
 * GameOptions with one property changed, so a flag given twice keeps its last value. The Flag
 * factories check a value before the setter runs, and entries are judged one at a time, with no
 * check here of how flags combine.
 */
namespace Ragbrawl.Desktop.CommandLine;

/// <summary>Every flag the game understands, in the order <c>--help</c> lists them.</summary>
public static class GameFlags
{
    /// <summary>
    /// Names and aliases must stay unique, since the lookup stops at the first match. Ranges are
    /// inclusive: "--level 2" passes, while "--level 3" fails with "expected a whole number from 0
    /// to 2". "--seed" has no range, so negative seeds are accepted. The output files are checked
    /// while parsing, but "--replay" is plain text and only refused when blank. "--shadows" tests
    /// its own words, in lower case only, and must throw FormatException, the one type the parser
    /// turns into an error line.
    /// </summary>
    public static readonly IReadOnlyList<Flag> All =
    [
        Flag.Switch("--help", "show this list and exit", o => o with { Help = true }, "-h"),
        Flag.Text("--data-dir", "DIR", "folder for saved progress and the log (default: $XDG_DATA_HOME/ragbrawl or ~/.local/share/ragbrawl)", (o, v) => o with { DataDir = v }),
        Flag.Int("--seed", "N", "seed of all randomness: the same seed and flags replay the same run", (o, n) => o with { Seed = n }),
        Flag.Text("--attribution-token", "TOKEN", "app token of the attribution service (else $RAGBRAWL_ATTRIBUTION_TOKEN, else the scene's); shown only masked", (o, v) => o with { AttributionToken = v }),
        Flag.Switch("--headless", "no window: fixed 1/60 s frames as fast as the CPU allows (progress is kept in memory unless --data-dir is given)", o => o with { Headless = true }),
        Flag.Switch("--autoplay", "the human fighter plays itself through the touch panel: taps, drags, attacks, Next and Retry", o => o with { Autoplay = true }),
        Flag.Int("--matches", "N", "play N matches, then stop", (o, n) => o with { Matches = n }, min: 1),
        Flag.Float("--max-seconds", "S", "end a match as a timeout after S seconds of game time", (o, x) => o with { MaxSeconds = x }, min: 0.02f),
        Flag.Int("--level", "L", "show level L (0, 1 or 2) first", (o, n) => o with { Level = n }, min: 0, max: 2),
        Flag.Int("--players", "N", "1 plays solo; 2 to 4 a party of that many players on one screen (with --autoplay all of them play themselves)",
            (o, n) => o with { Players = n }, min: 1, max: PartyGame.MaxPlayers),
        Flag.Text("--replay", "FILE", "play a recorded match again from its replay file (headless: check it plays back as recorded; with --report, write its one-match report)",
            (o, v) => o with { Replay = v }),
        Flag.OutputFile("--report", "FILE", "write the run's JSON report (outcomes, counts, timings) to FILE", (o, v) => o with { Report = v }),
        Flag.Switch("--verbose", "show every log line on the terminal, diagnostics included, and write debug lines too", o => o with { Verbose = true }),
        Flag.Switch("--faults", "soak fault mode (headless): the file layer's writes fail for stretches (no space, read-only) and the loop stalls; the report's summary counts them", o => o with { Faults = true }),
        Flag.Int("--frames", "N", "run N frames, then quit", (o, n) => o with { Frames = n }, min: 1),
        Flag.Text("--shadows", "MODE", "shadows: blob (soft discs, cheap), map (the light's shadow map) or auto (map where a GPU draws)", (o, v) =>
            v is "auto" or "blob" or "map" ? o with { Shadows = v } : throw new FormatException("expected auto, blob or map")),
        Flag.OutputFile("--screenshot", "FILE", "write the last frame drawn to FILE as a PNG", (o, v) => o with { Screenshot = v }),
    ];
}
