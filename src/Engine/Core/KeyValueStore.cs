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
/// The store on disk: every write is on disk at once, atomically (a temporary file, then a rename).
/// A damaged file is set aside with one error line and the store starts from defaults.
/// </summary>
public sealed class FileKeyValueStore : MemoryKeyValueStore
{
    private readonly string _path;

    public string FilePath => _path;

    public FileKeyValueStore(string path)
    {
        _path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Load();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (k, v) in root)
            {
                if (v is JsonValue jv && jv.TryGetValue<int>(out var i)) values[k] = i;
                else if (v is JsonValue js && js.TryGetValue<string>(out var s)) values[k] = s;
                else throw new JsonException($"key '{k}' holds neither an integer nor a string");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or FormatException)
        {
            values.Clear();
            string aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { }
            Log.Error($"Saved data at {_path} could not be read ({ex.Message}); it was moved to {aside} and the game starts from defaults");
        }
    }

    protected override void Changed()
    {
        var root = new JsonObject();
        foreach (var (k, v) in values)
            root[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        string tmp = _path + ".tmp";
        File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, _path, overwrite: true);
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
