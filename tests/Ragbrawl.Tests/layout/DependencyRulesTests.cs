using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ragbrawl.Tests.Layout;

/// <summary>
/// The one-way rules of the README's Layout section, held over the game library's source: every name in a file is
/// bound by the compiler, and a name whose type is declared in a folder the file's folder must not use is a fault.
/// Namespaces cannot hold the rules, since the game's behaviours all live in the global namespace.
/// </summary>
public class DependencyRulesTests
{
    private static readonly string[] Gameplay = ["match", "fighter", "combat", "events"];

    /// <summary>Who may not name what: (the using folders, the folder of the named type, a name prefix or null, why).</summary>
    private static readonly (string[] From, string To, string? Prefix, string Why)[] Rules =
    [
        (Gameplay, "session", null, "gameplay raises events; the statistics listen"),
        (Gameplay, "audio", null, "gameplay raises events; the sounds listen"),
        (Gameplay, "presentation", "Feedback", "gameplay raises events; the feedback effects listen"),
        (Gameplay, "content", null, "content builds gameplay, not the other way"),
        (["platform"], "*", null, "the platform names no game type"),
    ];

    [Fact]
    public void TheGameLibrary_KeepsTheOneWayRules()
    {
        var root = Path.Combine(RepoRoot(), "src", "Ragbrawl");
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f)))
            .ToList();
        Assert.True(files.Count > 100, $"only {files.Count} source files under {root}");

        var found = Violations(files);
        Assert.True(found.Count == 0, "names that break the Layout rules of the README:\n" + string.Join("\n", found));
    }

    [Fact]
    public void TheCheck_FindsAForbiddenName_AndOnlyNamesThatBindToTheType()
    {
        (string, string)[] files =
        [
            ("session/MatchStats.cs", "public class MatchStats { public int Kills; }"),
            ("presentation/FeedbackShake.cs", "public class FeedbackShake { }"),
            ("presentation/CameraFollow.cs", "public class CameraFollow { }"),
            ("platform/core/Engine.cs", "namespace Ragbrawl.Platform; public class Engine { public int MatchStats; }"),
            ("fighter/Player.cs", """
                public class Player
                {
                    // MatchStats in a comment, "MatchStats" in a string, and the platform's member of that name: none count.
                    private readonly string note = "MatchStats";
                    private int Count(Ragbrawl.Platform.Engine e) => e.MatchStats;
                    private CameraFollow? follow;
                    private void Hit(MatchStats? stats) { if (stats != null) stats.Kills++; }
                }
                """),
            ("platform/core/Scene.cs", "namespace Ragbrawl.Platform; public class Scene { private global::Player? p; }"),
        ];

        var found = Violations(files);

        Assert.Equal(2, found.Count);
        Assert.Contains(found, v => v.StartsWith("fighter/Player.cs:7 names MatchStats (session/)", StringComparison.Ordinal));
        Assert.Contains(found, v => v.StartsWith("platform/core/Scene.cs:1 names Player (fighter/)", StringComparison.Ordinal));
    }

    /// <summary>Every forbidden name in <paramref name="files"/> (paths relative to the library's folder), as "file:line names Type (folder/): why".</summary>
    private static List<string> Violations(IReadOnlyList<(string Path, string Code)> files)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview, DocumentationMode.Parse);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(f.Code, parse, f.Path)).ToList();
        // The project's implicit usings, which the build adds in a file of its own.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
            "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", parse, "GlobalUsings.g.cs"));
        var compilation = CSharpCompilation.Create("Layout", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        // Names bind only in code that compiles: a broken compilation would let every rule pass unseen.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        Assert.True(errors.Count == 0, "the library's source does not compile here:\n" + string.Join("\n", errors));

        var found = new List<string>();
        foreach (var tree in trees)
        {
            string from = Folder(tree.FilePath);
            var rules = Rules.Where(r => r.From.Contains(from)).ToList();
            if (rules.Count == 0) continue;
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes(descendIntoTrivia: true).OfType<SimpleNameSyntax>())
            {
                var symbol = model.GetSymbolInfo(name).Symbol;
                var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
                if (type == null || type.Locations.FirstOrDefault(l => l.IsInSource) is not { } declared) continue;
                string to = Folder(declared.SourceTree!.FilePath);
                if (to == from) continue;
                foreach (var (_, folder, prefix, why) in rules)
                {
                    if (folder != "*" && folder != to) continue;
                    if (prefix != null && !type.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                    int line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                    found.Add($"{tree.FilePath}:{line} names {type.Name} ({to}/): {why}");
                }
            }
        }
        return found.Distinct().ToList();
    }

    /// <summary>The first folder of a path inside the library: "fighter" for "fighter/Player.cs", "platform" for all of it.</summary>
    private static string Folder(string path)
    {
        int slash = path.IndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    // What the library compiles against: the runtime's own assemblies and its packages, not the library itself.
    private static IEnumerable<MetadataReference> References()
    {
        var own = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Ragbrawl", "Ragbrawl.Desktop", "Ragbrawl.Tests" };
        return ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => p.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) && !own.Contains(Path.GetFileNameWithoutExtension(p)))
            .Select(p => MetadataReference.CreateFromFile(p));
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ragbrawl.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Ragbrawl.slnx above {AppContext.BaseDirectory}");
    }
}
