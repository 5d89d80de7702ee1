using System.Globalization;
using Ragbrawl.Platform;

namespace Ragbrawl.Desktop.CommandLine;

/// <summary>One command-line flag: its name, the name of its value (none for a switch), its help line and how it sets the options.</summary>
public sealed class Flag
{
    private readonly Func<GameOptions, string, GameOptions> apply;

    private Flag(string name, string? valueName, string help, Func<GameOptions, string, GameOptions> apply, string[] aliases)
    {
        Name = name;
        ValueName = valueName;
        Help = help;
        Aliases = aliases;
        this.apply = apply;
    }

    public string Name { get; }

    /// <summary>Shown in the help, e.g. "N" or "DIR"; null for a switch, which takes no value.</summary>
    public string? ValueName { get; }

    public string Help { get; }

    public IReadOnlyList<string> Aliases { get; }

    public bool TakesValue => ValueName != null;

    /// <summary>Sets the options from the flag's value; a bad value throws <see cref="FormatException"/> saying what was expected.</summary>
    internal GameOptions Apply(GameOptions options, string value) => apply(options, value);

    public static Flag Switch(string name, string help, Func<GameOptions, GameOptions> set, params string[] aliases) =>
        new(name, null, help, (o, _) => set(o), aliases);

    public static Flag Text(string name, string valueName, string help, Func<GameOptions, string, GameOptions> set) =>
        new(name, valueName, help, (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) throw new FormatException("expected a non-empty value");
            return set(o, v);
        }, []);

    /// <summary>
    /// A file the game writes: refused at once unless it is a regular file or a name not taken yet (a link, a device or
    /// a FIFO would be written through or replaced), in a folder that can be written.
    /// </summary>
    public static Flag OutputFile(string name, string valueName, string help, Func<GameOptions, string, GameOptions> set) =>
        new(name, valueName, help, (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) throw new FormatException("expected a non-empty value");
            if (SafeFile.OutputProblem(v) is { } problem) throw new FormatException(problem);
            return set(o, v);
        }, []);

    public static Flag Int(string name, string valueName, string help, Func<GameOptions, int, GameOptions> set, int min = int.MinValue, int max = int.MaxValue) =>
        new(name, valueName, help, (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                throw new FormatException("expected a whole number");
            if (n < min || n > max)
                throw new FormatException(max == int.MaxValue ? $"expected a whole number of at least {min}" : $"expected a whole number from {min} to {max}");
            return set(o, n);
        }, []);

    public static Flag Float(string name, string valueName, string help, Func<GameOptions, float, GameOptions> set, float min = float.MinValue) =>
        new(name, valueName, help, (o, v) =>
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x))
                throw new FormatException("expected a number");
            if (x < min) throw new FormatException($"expected a number of at least {min.ToString(CultureInfo.InvariantCulture)}");
            return set(o, x);
        }, []);
}
