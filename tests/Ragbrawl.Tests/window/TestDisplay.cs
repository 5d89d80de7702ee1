using Ragbrawl.Desktop.Backend;

namespace Ragbrawl.Tests.Window;

/// <summary>The display the window tests draw on: DISPLAY's, else a private Xvfb; null with the skip reason.</summary>
internal static class TestDisplay
{
    public static PrivateDisplay? Acquire(out string? skipReason)
    {
        var display = PrivateDisplay.Acquire(out var reason);
        skipReason = display == null ? $"window test skipped: {reason}" : null;
        return display;
    }
}
