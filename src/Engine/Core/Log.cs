namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, string Thread);

/// <summary>The engine's log: info, warning and error lines to the console, a log file and any
/// in-process listeners (tests). Thread-safe.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<Action<LogLine>> Listeners = new();
    private static readonly List<LogLine> Captured = new();
    private static bool _capture;

    /// <summary>Whether lines go to standard output. Off in tests to keep their output readable.</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Exception(Exception ex)
    {
        Write(LogLevel.Error, ex.GetType().FullName + ": " + ex.Message + "\n" + ex.StackTrace);
        ExceptionLogged?.Invoke(ex);
    }

    /// <summary>Raised after an exception was logged (every exception the engine catches in a hook or a
    /// posted action goes through <see cref="Exception"/>); crash reporting listens here.</summary>
    public static event Action<Exception>? ExceptionLogged;

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, Thread.CurrentThread.Name ?? $"thread-{Environment.CurrentManagedThreadId}");
        Action<LogLine>[] ls;
        lock (Gate)
        {
            if (_capture) Captured.Add(line);
            string prefix = level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "" };
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
                else Console.Out.WriteLine(prefix + text);
            }
            if (_file is not null)
            {
                try { _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {prefix}{text}"); }
                catch (IOException) { }
            }
            ls = Listeners.Count == 0 ? Array.Empty<Action<LogLine>>() : Listeners.ToArray();
        }
        foreach (var l in ls) l(line);
    }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void AddListener(Action<LogLine> l) { lock (Gate) Listeners.Add(l); }
    public static void RemoveListener(Action<LogLine> l) { lock (Gate) Listeners.Remove(l); }

    /// <summary>Starts keeping every line in memory (tests read them with <see cref="Lines"/>).</summary>
    public static void StartCapture() { lock (Gate) { _capture = true; Captured.Clear(); } }

    public static void StopCapture() { lock (Gate) { _capture = false; Captured.Clear(); } }

    public static IReadOnlyList<LogLine> Lines { get { lock (Gate) return Captured.ToArray(); } }

    public static void ClearCaptured() { lock (Gate) Captured.Clear(); }
}
