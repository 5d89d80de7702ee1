/*
 * Folds the argument list into a GameOptions in one left-to-right pass, using GameFlags.All unless
 * the caller passes another table. Find looks each argument up, the parser picks out its value if
 * the flag takes one, and Flag.Apply checks that value and returns updated options. The first
 * fault leaves through Fail, so a result holds either options or an error line. HelpText prints
 * from the same kind of table.
 */
using System.Text;

namespace Ragbrawl.Desktop.CommandLine;

/// <summary>
/// A small parser for <c>--flag</c>, <c>--flag VALUE</c> and <c>--flag=VALUE</c>. It stops at the first fault
/// with one line naming the flag or value, which the program prints before exiting with code 2.
/// </summary>
public static class CommandLineParser
{
    public const int UsageExitCode = 2;

    public static ParseResult Parse(IReadOnlyList<string> args) => Parse(args, GameFlags.All);

    public static ParseResult Parse(IReadOnlyList<string> args, IReadOnlyList<Flag> flags)
    {
        var options = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // Requiring eq > 2 means a name must stand between the dashes and the sign: "--seed=5"
            // splits into "--seed" and "5", while "--=5" stays whole and ends as unknown. Later
            // '=' signs stay in the value.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            var flag = Find(flags, name);
            if (flag == null)
            {
                return arg.StartsWith('-')
                    ? Fail($"Unknown option '{name}' (see --help).")
                    : Fail($"Unexpected argument '{arg}' (see --help).");
            }
            string value = "";
            if (flag.TakesValue)
            {
                // An inline value is taken as it is, even empty or starting with dashes. A
                // separate one is consumed by ++i, so the loop doesn't read it again as a flag.
                if (inlineValue != null) value = inlineValue;
                else if (i + 1 < args.Count && !IsFlagLike(args[i + 1], flags)) value = args[++i];
                else return Fail($"Option '{flag.Name}' needs a value {flag.ValueName}.");
            }
            else if (inlineValue != null)
            {
                return Fail($"Option '{flag.Name}' takes no value (got '{inlineValue}').");
            }
            try
            {
                options = flag.Apply(options, value);
            }
            catch (FormatException e)
            {
                return Fail($"Invalid value '{value}' for {flag.Name}: {e.Message}.");
            }
        }
        return new ParseResult(options, null);
    }

    /// <summary>The text of <c>--help</c>: a usage line and one line a flag.</summary>
    public static string HelpText(IReadOnlyList<Flag>? flags = null)
    {
        flags ??= GameFlags.All;
        var sb = new StringBuilder();
        sb.AppendLine("Ragbrawl: a physics brawler of five ragdoll fighters.");
        sb.AppendLine();
        sb.AppendLine("Usage: Ragbrawl.Desktop [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        // Aliases come first, as in "-h, --help". Max throws on an empty sequence, so the table
        // needs at least one flag.
        var heads = flags.Select(f => string.Join(", ", f.Aliases.Append(f.Name)) + (f.TakesValue ? " " + f.ValueName : "")).ToArray();
        int width = heads.Max(h => h.Length) + 2;
        for (int i = 0; i < flags.Count; i++) sb.Append("  ").Append(heads[i].PadRight(width)).AppendLine(flags[i].Help);
        return sb.ToString();
    }

    private static Flag? Find(IReadOnlyList<Flag> flags, string name)
    {
        // Matching is exact and case-sensitive, and the first hit in table order wins.
        foreach (var f in flags)
            if (f.Name == name || f.Aliases.Contains(name)) return f;
        return null;
    }

    // "--seed -3" takes -3 as the value, while "--data-dir --seed" is a missing value.
    private static bool IsFlagLike(string arg, IReadOnlyList<Flag> flags) =>
        arg.StartsWith("--", StringComparison.Ordinal) || Find(flags, arg) != null;

    private static ParseResult Fail(string line) => new(null, line);
}
