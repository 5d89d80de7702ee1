/*
 * Covers the command line parser on its own, then the program's use of it. Parse returns either
 * filled options or a one-line error, and both it and HelpText accept a list of flags, which lets
 * a test add one without touching GameFlags. The program prints the error to stderr with exit code
 * 2, while help goes to stdout with exit code 0.
 */
using Ragbrawl.Desktop;
using Ragbrawl.Desktop.CommandLine;

namespace Ragbrawl.Tests.Cli;

public class CommandLineParserTests
{
    [Fact]
    public void GoodFlags_FillTheOptions_InBothSpellings()
    {
        // The value -7 starts with a dash and is still taken as the seed's value, and the space
        // inside the path survives because arguments arrive already split.
        var r = CommandLineParser.Parse(["--seed", "-7", "--data-dir=/tmp/x y", "--verbose"]);
        Assert.True(r.Ok, r.Error);
        // The options compare by value, so a flag that changed some other option as well would
        // fail here.
        Assert.Equal(new GameOptions { Seed = -7, DataDir = "/tmp/x y", Verbose = true }, r.Options);
        Assert.Equal(new GameOptions(), CommandLineParser.Parse([]).Options);
        Assert.True(CommandLineParser.Parse(["-h"]).Options!.Help);
    }

    /// <summary>
    /// A known flag after an option counts as a missing value, while an empty value after the
    /// equals sign counts as an invalid one. The long seed is all digits but too large for a 32-bit
    /// integer.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frobnicate" }, "Unknown option '--frobnicate'")]
    [InlineData(new[] { "--frobnicate=3" }, "Unknown option '--frobnicate'")]
    [InlineData(new[] { "-x" }, "Unknown option '-x'")]
    [InlineData(new[] { "play" }, "Unexpected argument 'play'")]
    [InlineData(new[] { "--seed" }, "Option '--seed' needs a value N")]
    [InlineData(new[] { "--data-dir", "--seed", "3" }, "Option '--data-dir' needs a value DIR")]
    [InlineData(new[] { "--seed", "abc" }, "Invalid value 'abc' for --seed: expected a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "Invalid value '99999999999' for --seed")]
    [InlineData(new[] { "--seed=" }, "Invalid value '' for --seed")]
    [InlineData(new[] { "--data-dir=" }, "Invalid value '' for --data-dir")]
    [InlineData(new[] { "--verbose=yes" }, "Option '--verbose' takes no value")]
    public void Faults_GiveOneLineNamingThem(string[] args, string expectedStart)
    {
        var r = CommandLineParser.Parse(args);
        Assert.False(r.Ok);
        Assert.StartsWith(expectedStart, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void Program_OnAFault_PrintsOneLineAndExits2_AndHelpListsEveryFlag()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(["--nope"], stdout, stderr));
        Assert.Equal("Unknown option '--nope' (see --help)." + Environment.NewLine, stderr.ToString());
        Assert.Equal("", stdout.ToString());

        // The writer is shared by both runs, so the first error must be cleared before stderr can
        // be checked as empty; stdout has just been shown to be empty.
        stderr.GetStringBuilder().Clear();
        Assert.Equal(0, Program.Run(["--help"], stdout, stderr));
        Assert.Equal("", stderr.ToString());
        foreach (var flag in GameFlags.All) Assert.Contains(flag.Name, stdout.ToString());
        Assert.Contains("--data-dir DIR", stdout.ToString());
        Assert.Contains("--seed N", stdout.ToString());
    }

    [Fact]
    public void NewFlags_PlugInAsOneLine()
    {
        // The setter ignores the parsed number and turns Verbose on, a visible sign that it ran
        // without needing a new option field. The minimum of 0 lets 2.5 through and refuses -1.
        var flags = GameFlags.All.Append(Flag.Float("--time-limit", "S", "end a match after S game seconds", (o, _) => o with { Verbose = true }, min: 0f)).ToArray();
        Assert.True(CommandLineParser.Parse(["--time-limit", "2.5"], flags).Options!.Verbose);
        Assert.StartsWith("Invalid value '-1' for --time-limit: expected a number of at least 0", CommandLineParser.Parse(["--time-limit", "-1"], flags).Error);
        Assert.Contains("--time-limit S", CommandLineParser.HelpText(flags));
    }
}
