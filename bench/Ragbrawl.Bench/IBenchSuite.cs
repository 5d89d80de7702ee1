namespace Ragbrawl.Bench;

/// <summary>One named group of figures, chosen on the command line; register it in <see cref="Program.Suites"/>.</summary>
public interface IBenchSuite
{
    /// <summary>The command-line name: "core", "physics", "render", "match".</summary>
    string Name { get; }

    void Run(BenchReport report);
}
