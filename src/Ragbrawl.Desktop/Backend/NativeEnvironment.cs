using System.Runtime.InteropServices;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The C library's environment, which native code reads (the window library finds its X display there) and which
/// .NET's <see cref="Environment.SetEnvironmentVariable(string, string)"/> does not write through to on Unix.
/// </summary>
internal static class NativeEnvironment
{
    /// <summary>Sets a variable until the returned scope ends, then puts the old value back; null changes nothing.</summary>
    public static IDisposable Override(string name, string? value)
    {
        if (value == null || OperatingSystem.IsWindows()) return Scope.None;
        var old = Marshal.PtrToStringAnsi(getenv(name));
        setenv(name, value, 1);
        return new Scope(name, old);
    }

    private sealed class Scope(string? name, string? old) : IDisposable
    {
        public static readonly Scope None = new(null, null);

        public void Dispose()
        {
            if (name == null) return;
            if (old == null) unsetenv(name);
            else setenv(name, old, 1);
        }
    }

    [DllImport("libc")]
    private static extern IntPtr getenv(string name);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);
}
