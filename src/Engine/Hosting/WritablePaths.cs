namespace Engine;

/// <summary>
/// Checks, before the game starts, that it can write where it was told to: the data folder and the log
/// file. Each check answers null when the path can be used, else why not, in words for the player.
/// </summary>
public static class WritablePaths
{
    /// <summary>Makes the folder when it is missing and writes (then removes) a small file in it.</summary>
    public static string? FolderProblem(string path)
    {
        if (Full(path, out var full) is { } bad) return bad;
        if (File.Exists(full)) return "it is a file, not a folder";
        if (FileAbove(full) is { } file) return $"{file} is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be created ({Reason(ex)})";
        }
        string probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
        try
        {
            using var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            fs.WriteByte(0);
            fs.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be written ({Reason(ex)})";
        }
        return null;
    }

    /// <summary>Makes the file's folder when it is missing and opens the file for appending (which
    /// creates it when it is missing).</summary>
    public static string? FileProblem(string path)
    {
        if (Full(path, out var full) is { } bad) return bad;
        if (Directory.Exists(full)) return "it is a folder, not a file";
        if (FileAbove(full) is { } file) return $"{file} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var fs = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be written ({Reason(ex)})";
        }
        return null;
    }

    private static string? Full(string path, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return ex.Message;
        }
        return null;
    }

    /// <summary>The nearest existing path above <paramref name="full"/> when it is a file.</summary>
    private static string? FileAbove(string full)
    {
        for (string? p = Path.GetDirectoryName(full); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return p;
            if (Directory.Exists(p)) return null;
        }
        return null;
    }

    // the system's text without the path it names: the line already says which path
    internal static string Reason(Exception ex)
    {
        string m = ex.Message;
        int at = m.IndexOf(" : '", StringComparison.Ordinal);
        if (at > 0) m = m[..at];
        return m.TrimEnd('.');
    }
}
