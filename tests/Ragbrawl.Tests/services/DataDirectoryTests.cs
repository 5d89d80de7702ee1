/*
 * Checks which data directory is chosen for a given option, XDG_DATA_HOME value and operating
 * system; the environment, home and app-data paths are passed in, so the result does not depend on
 * the machine.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Services;

public class DataDirectoryTests
{
    /// <summary>
    /// XDG_DATA_HOME counts only on Linux and only as an absolute path: relative, empty and unset
    /// values all fall back to the home directory.
    /// </summary>
    [Theory]
    [InlineData("/tmp/mine", "/x", OsFamily.Linux, "/tmp/mine")]
    [InlineData(null, "/xdg", OsFamily.Linux, "/xdg/ragbrawl")]
    [InlineData(null, "relative/xdg", OsFamily.Linux, "/home/p/.local/share/ragbrawl")]
    [InlineData(null, "", OsFamily.Linux, "/home/p/.local/share/ragbrawl")]
    [InlineData(null, null, OsFamily.Linux, "/home/p/.local/share/ragbrawl")]
    [InlineData(null, "/xdg", OsFamily.MacOS, "/home/p/Library/Application Support/Ragbrawl")]
    [InlineData(null, "/xdg", OsFamily.Windows, "/appdata/Ragbrawl")]
    public void Resolve_FollowsOptionThenXdgThenHome(string? option, string? xdg, OsFamily os, string expected)
    {
        string got = DataDirectory.Resolve(option, name => name == "XDG_DATA_HOME" ? xdg : null, os, "/home/p", "/appdata");
        Assert.Equal(expected, got);
    }
}
