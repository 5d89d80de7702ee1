using System.Runtime.InteropServices;

namespace Ragbrawl.Desktop.Backend;

/// <summary>What OpenGL says about itself, read once the window's context exists.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name…), or null where it cannot be asked.</summary>
    public static string? Renderer()
    {
        try
        {
            if (OperatingSystem.IsLinux()) return Marshal.PtrToStringAnsi(LinuxGl.glGetString(GlRenderer));
            if (OperatingSystem.IsWindows()) return Marshal.PtrToStringAnsi(WindowsGl.glGetString(GlRenderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return null;
    }

    /// <summary>Mesa's software rasterisers (and Windows' fallback): no GPU behind the window.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    private static class LinuxGl
    {
        [DllImport("libGL.so.1")]
        public static extern IntPtr glGetString(uint name);
    }

    private static class WindowsGl
    {
        [DllImport("opengl32.dll")]
        public static extern IntPtr glGetString(uint name);
    }
}
