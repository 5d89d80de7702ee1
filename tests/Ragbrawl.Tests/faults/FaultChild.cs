using System.Globalization;
using System.Text;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Faults;

/// <summary>
/// The test assembly's own entry point, so fault tests can run a small child process without a helper project
/// (the test runner loads the assembly and never calls it): <c>dotnet exec Ragbrawl.Tests.dll store-writer DIR</c>.
/// </summary>
public static class FaultChild
{
    public const string StoreWriter = "store-writer";

    /// <summary>Keys written once by the first writer; every later read must still see all of them.</summary>
    public static readonly string[] FixedKeys = Enumerable.Range(0, 24).Select(i => $"slot{i:00}").ToArray();

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == StoreWriter) return WriteUntilKilled(args[1]);
        Console.Error.WriteLine("usage: Ragbrawl.Tests store-writer DIR");
        return 2;
    }

    /// <summary>
    /// Counts "Level" and then "Check" up from where the store stands, as the game does: through the background file
    /// writer, which the kill meets in the middle of its writes. Each count is printed once the writer says both
    /// writes are on disk, so the parent knows the last pair that must be there when it kills this process.
    /// </summary>
    private static int WriteUntilKilled(string dir)
    {
        var writer = new FileWriter();
        var store = KeyValueStore.Open(dir, new GameLog(), writer);
        for (int i = 0; i < FixedKeys.Length; i++)
            if (!store.HasKey(FixedKeys[i])) store.SetInt(FixedKeys[i], 1000 + i);
        using var stdout = Console.OpenStandardOutput();
        int n = store.GetInt("Level");
        while (true)
        {
            n++;
            store.SetInt("Level", n);
            store.SetInt("Check", n);
            writer.Flush();
            // One small write a line: a pipe never splits it, so a kill leaves whole lines only.
            stdout.Write(Encoding.ASCII.GetBytes(n.ToString(CultureInfo.InvariantCulture) + "\n"));
            stdout.Flush();
        }
    }
}
