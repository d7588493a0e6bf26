namespace Engine.Raylib.Audio;

/// <summary>
/// Whether opening the audio device is worth trying. On Linux, opening it on a machine without a
/// sound card makes the sound library print dozens of error lines before it gives up; the game then
/// skips the device and says so in one line. The device is still opened when the machine lists a
/// card, when a sound server is running, or when the sound libraries on the library path are the
/// empty stand-ins that make the device fall back to a silent one with real timing (what CI uses).
/// </summary>
internal static class SoundCardCheck
{
    public static bool WorthOpening()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return WorthOpening(ReadCards(), Environment.GetEnvironmentVariable("LD_LIBRARY_PATH"), SoundServerRunning(), IsEmptyFile);
    }

    /// <param name="cards">the text of /proc/asound/cards, or null when there is none</param>
    /// <param name="libraryPath">the library search path (LD_LIBRARY_PATH)</param>
    /// <param name="soundServer">true when a sound server's socket is there</param>
    /// <param name="isEmptyFile">true for a file that exists and holds nothing</param>
    internal static bool WorthOpening(string? cards, string? libraryPath, bool soundServer, Func<string, bool> isEmptyFile)
    {
        if (ListsACard(cards) || soundServer) return true;
        foreach (var dir in (libraryPath ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (isEmptyFile(Path.Combine(dir, "libasound.so.2"))) return true;
        return false;
    }

    // each card is a line that starts with its number: " 0 [PCH            ]: HDA-Intel - ..."
    private static bool ListsACard(string? cards)
    {
        if (cards is null) return false;
        foreach (var line in cards.Split('\n'))
        {
            var t = line.TrimStart();
            if (t.Length > 0 && char.IsAsciiDigit(t[0])) return true;
        }
        return false;
    }

    private static string? ReadCards()
    {
        try { return File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool SoundServerRunning()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDir)) return false;
        return File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"));
    }

    private static bool IsEmptyFile(string path)
    {
        try
        {
            var f = new FileInfo(path);
            return f.Exists && f.Length == 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
