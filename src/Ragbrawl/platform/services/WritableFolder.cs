namespace Ragbrawl.Platform;

/// <summary>
/// Whether the game can write where it was told to, asked before it starts rather than found out on the first save:
/// the folder (or the nearest part of it that exists) gets a probe file that is deleted at once.
/// </summary>
public static class WritableFolder
{
    /// <summary>Why files cannot be made in <paramref name="folder"/> (which need not exist yet), or null when they can.</summary>
    public static string? Problem(string folder)
    {
        if (BadPath(folder, out string full) is { } bad) return bad;
        if (FileInTheWay(full) is { } file) return $"{file} is a file, not a folder";
        string? existing = full;
        while (existing != null && !Directory.Exists(existing)) existing = Path.GetDirectoryName(existing);
        if (existing == null) return $"no part of {full} exists";
        string probe = Path.Combine(existing, $".ragbrawl-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write in {existing} ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>The file that stands where <paramref name="folder"/> or one of its parents should be, or null.</summary>
    public static string? FileInTheWay(string folder)
    {
        for (string? p = Path.GetFullPath(folder); p != null && !Directory.Exists(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return p;
        return null;
    }

    /// <summary>Why <paramref name="file"/> cannot be written (a folder there, or its folder not writable), or null when it can.</summary>
    public static string? FileProblem(string file)
    {
        if (BadPath(file, out string full) is { } bad) return bad;
        if (Directory.Exists(full)) return $"{full} is a folder";
        return Problem(Path.GetDirectoryName(full) ?? full);
    }

    /// <summary>Why <paramref name="path"/> is no path at all (bad characters, too long), or null with its full form.</summary>
    private static string? BadPath(string path, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = path;
            return e.Message;
        }
    }
}
