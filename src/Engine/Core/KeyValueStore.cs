using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Integers and strings by key. An absent key (or one holding the other type) reads its default.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
}

public class MemoryKeyValueStore : IKeyValueStore
{
    protected readonly Dictionary<string, object> values = new();
    protected readonly object gate = new();

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) { lock (gate) { values[key] = value; Changed(); } }
    public void SetString(string key, string value) { lock (gate) { values[key] = value ?? ""; Changed(); } }
    public void DeleteKey(string key) { lock (gate) { if (values.Remove(key)) Changed(); } }
    public void DeleteAll() { lock (gate) { values.Clear(); Changed(); } }

    protected virtual void Changed() { }
}

/// <summary>
/// The store on disk: every change is written at once, durably (a temporary file flushed to the disk,
/// then a rename), so a crash or a power cut leaves either the old file or the new one. A file that
/// cannot be read as the store's format is set aside with one error line and the store starts from
/// defaults. A write that fails logs one line, keeps the values in memory and is tried again at the
/// next change.
/// </summary>
public sealed class FileKeyValueStore : MemoryKeyValueStore
{
    private readonly string _path;
    private bool _writable;
    private bool _writeFailing;

    public string FilePath => _path;

    /// <summary>False when changes stay in memory for the whole run: the store was opened read-only, or
    /// a damaged file could not be set aside (writing would destroy it).</summary>
    public bool Writable { get { lock (gate) return _writable; } }

    /// <summary>False while the last write failed; the next change tries again.</summary>
    public bool LastWriteSucceeded { get { lock (gate) return !_writeFailing; } }

    /// <param name="path">The store's file.</param>
    /// <param name="writable">False: read what is there and keep every change in memory only.</param>
    public FileKeyValueStore(string path, bool writable = true)
    {
        _path = Path.GetFullPath(path);
        _writable = writable;
        if (writable)
        {
            try { Directory.CreateDirectory(Path.GetDirectoryName(_path)!); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // the first write reports it; the folder may appear later
            }
        }
        Load();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(_path)) return;
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read ({WritablePaths.Reason(ex)})");
            return;
        }
        try
        {
            foreach (var (k, v) in ParseFile(bytes)) values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            values.Clear();
            SetAside($"it could not be read ({ex.Message})");
        }
    }

    /// <summary>The store's format: one JSON object whose keys are unique and whose values are
    /// 32-bit integers or strings.</summary>
    internal static Dictionary<string, object> ParseFile(byte[] bytes)
    {
        ReadOnlyMemory<byte> utf8 = bytes;
        if (bytes is [0xEF, 0xBB, 0xBF, ..]) utf8 = utf8[3..];
        using var doc = JsonDocument.Parse(utf8);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the top level is not an object");
        var read = new Dictionary<string, object>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            object value = p.Value.ValueKind switch
            {
                JsonValueKind.Number when p.Value.TryGetInt32(out var i) => i,
                JsonValueKind.String => p.Value.GetString()!,
                _ => throw new InvalidDataException($"key '{p.Name}' holds neither an integer nor a string"),
            };
            if (!read.TryAdd(p.Name, value)) throw new InvalidDataException($"key '{p.Name}' appears more than once");
        }
        return read;
    }

    /// <summary>Renames the damaged file beside itself; when that fails the file stays untouched and the
    /// store stops writing, so the damaged file is not overwritten.</summary>
    private void SetAside(string why)
    {
        if (!_writable)
        {
            Log.Error($"Saved data at {_path} could not be used: {why}; it is left as it is and the game starts from defaults");
            return;
        }
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        string aside = _path + ".damaged-" + stamp;
        try
        {
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{_path}.damaged-{stamp}-{n}";
            // a plain rename (the name is free): moving without overwrite links and unlinks, which can leave
            // a second name behind when the unlink fails
            File.Move(_path, aside, overwrite: true);
            Log.Error($"Saved data at {_path} could not be used: {why}; it was moved to {aside} and the game starts from defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            Log.Error($"Saved data at {_path} could not be used: {why}; it could not be moved aside either ({WritablePaths.Reason(ex)}), " +
                      "so it is left as it is, the game starts from defaults and progress of this run is kept in memory only");
        }
    }

    protected override void Changed()
    {
        if (!_writable) return;
        var root = new JsonObject();
        foreach (var (k, v) in values)
            root[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        string tmp = _path + ".tmp";
        try
        {
            WriteDurably(tmp, _path, bytes);
            if (_writeFailing)
            {
                _writeFailing = false;
                Log.Info($"Saved data is written to {_path} again");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            if (!_writeFailing)
            {
                _writeFailing = true;
                Log.Error($"Saved data could not be written to {_path} ({WritablePaths.Reason(ex)}); progress is kept in memory and the next change tries again");
            }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to a temporary file, flushes it to the disk, then renames
    /// it over <paramref name="path"/>.</summary>
    public static void WriteDurably(string tmp, string path, byte[] bytes)
    {
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>The current game's key-value store.</summary>
public static class Prefs
{
    private static IKeyValueStore S => Runtime.Current.Store;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}
