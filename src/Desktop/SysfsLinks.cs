namespace Desktop;

/// <summary>
/// Whether any network link other than loopback is up, read from Linux's sysfs (one folder per link,
/// with its "operstate" and its hardware "type", 772 for loopback), as the runtime's own interface
/// list reads it, but without building that list: the links found are kept, and a check reads only
/// their states, a few bytes each. The folder is listed again only when none of the kept links is up,
/// so a link that has newly appeared counts before the answer is "offline".
/// </summary>
internal sealed class SysfsLinks(string root)
{
    private const string LoopbackType = "772";
    private string[] _states = [];

    /// <summary>True when this machine has the folder to read.</summary>
    public static bool Available(string root) => OperatingSystem.IsLinux() && Directory.Exists(root);

    public bool AnyUp()
    {
        if (AnyUp(_states)) return true;
        _states = List();
        return AnyUp(_states);
    }

    private string[] List()
    {
        var states = new List<string>();
        foreach (var link in Directory.EnumerateDirectories(root))
        {
            // a link listed as a symbolic link reads through it, as the files inside do
            if (!ReadsAs(Path.Combine(link, "type"), LoopbackType)) states.Add(Path.Combine(link, "operstate"));
        }
        return states.ToArray();
    }

    private static bool AnyUp(string[] states)
    {
        foreach (var s in states) if (ReadsAs(s, "up")) return true;
        return false;
    }

    /// <summary>Whether the small file at <paramref name="path"/> holds <paramref name="word"/> (then a
    /// line end or nothing); false when it cannot be read, as for a link that has gone.</summary>
    private static bool ReadsAs(string path, string word)
    {
        Span<byte> buf = stackalloc byte[32];
        int n;
        try
        {
            using var handle = File.OpenHandle(path);
            n = RandomAccess.Read(handle, buf, 0);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        while (n > 0 && (buf[n - 1] == '\n' || buf[n - 1] == '\r' || buf[n - 1] == ' ')) n--;
        if (n != word.Length) return false;
        for (int i = 0; i < n; i++) if (buf[i] != word[i]) return false;
        return true;
    }
}
