namespace Ragbrawl.Platform;

/// <summary>
/// Where saved progress and the log live: <c>--data-dir DIR</c> when given, else
/// <c>$XDG_DATA_HOME/ragbrawl</c>, else <c>~/.local/share/ragbrawl</c>; on Windows
/// <c>%LOCALAPPDATA%\Ragbrawl</c> and on macOS <c>~/Library/Application Support/Ragbrawl</c>.
/// </summary>
public static class DataDirectory
{
    /// <summary>The data directory for this machine (not created).</summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable, Current, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>The resolution itself, with the environment passed in so every branch can be tested.</summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> environment, OsFamily os, string home, string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);
        // No home at all (a bare service account): the working directory is the one place we can expect to write.
        if (string.IsNullOrEmpty(home)) home = Directory.GetCurrentDirectory();
        switch (os)
        {
            case OsFamily.Windows:
                return Path.Combine(string.IsNullOrEmpty(localAppData) ? home : localAppData, "Ragbrawl");
            case OsFamily.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Ragbrawl");
            default:
                // The XDG rules say a relative value is invalid and must be ignored.
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "ragbrawl");
                return Path.Combine(home, ".local", "share", "ragbrawl");
        }
    }

    public static OsFamily Current =>
        OperatingSystem.IsWindows() ? OsFamily.Windows : OperatingSystem.IsMacOS() ? OsFamily.MacOS : OsFamily.Linux;
}
