using System.Runtime.CompilerServices;

namespace Ragbrawl.Tests;

/// <summary>
/// Keeps the tests off the player's own data folder. Every test that runs the game passes its own data directory;
/// should one forget, the default one ($XDG_DATA_HOME/ragbrawl, for this process and the games it starts) is a
/// temporary folder of this test run, removed when the run ends.
/// </summary>
internal static class TestDataHome
{
    [ModuleInitializer]
    internal static void Redirect()
    {
        // The fault tests start this assembly again as a child: it keeps the folder its parent chose.
        if (Environment.GetEnvironmentVariable("RAGBRAWL_TEST_DATA_HOME") != null) return;
        string home = Directory.CreateTempSubdirectory("ragbrawl-test-home-").FullName;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        Environment.SetEnvironmentVariable("RAGBRAWL_TEST_DATA_HOME", home);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        };
    }
}
