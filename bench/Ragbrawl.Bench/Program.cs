using Ragbrawl.Platform;

namespace Ragbrawl.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench/Ragbrawl.Bench -- SUITE [--json FILE]</c> with SUITE one of the
/// registered suites or <c>all</c>. Benchmarks print figures; they never fail on a target.
/// </summary>
public static class Program
{
    /// <summary>Every suite, in the order <c>all</c> runs them. A new suite is one line here.</summary>
    public static readonly IReadOnlyList<IBenchSuite> Suites =
    [
        new CoreSuite(),
        new PhysicsSuite(),
        new RenderSuite(),
        new MatchSuite(),
        new ServicesSuite(),
        new StallSuite(),
    ];

    public static int Main(string[] args)
    {
        string? suite = null;
        string? json = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--json" && i + 1 < args.Length) json = args[++i];
            else if (args[i] == "--all") suite = "all";
            else if (!args[i].StartsWith('-') && suite == null) suite = args[i];
            else return Usage($"Unknown argument '{args[i]}'.");
        }
        if (suite == null) return Usage("Name a suite.");
        if (suite != "all" && Suites.All(s => s.Name != suite)) return Usage($"Unknown suite '{suite}'.");

#if DEBUG
        Console.WriteLine("# warning: a Debug build; figures are only meaningful with -c Release");
#endif
        // As the game starts.
        CodeWarmup.Start();
        Console.WriteLine(AheadCompiled(typeof(Engine).Assembly)
            ? "# the game's code runs compiled ahead, as the published game runs it"
            : "# the game's code runs compiled as it goes (dotnet run); the published game runs it compiled ahead: publish the bench for its figures (README)");
        var report = new BenchReport(Console.Out);
        foreach (var s in Suites)
            if (suite == "all" || s.Name == suite) s.Run(report);
        report.WriteTable(Console.Out);
        if (json != null) report.WriteJson(json);
        return 0;
    }

    /// <summary>Whether the assembly carries ahead-compiled (ReadyToRun) code.</summary>
    private static bool AheadCompiled(System.Reflection.Assembly assembly)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(assembly.Location));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"{problem} Usage: Ragbrawl.Bench SUITE [--json FILE], SUITE one of {string.Join(", ", Suites.Select(s => s.Name))}, all.");
        return 2;
    }
}
