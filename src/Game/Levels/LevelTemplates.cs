using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Levels;

/// <summary>
/// The shipped levels: every file Content/Levels/level-NN.json becomes the template
/// "Levels/" + the level manager's prefix + NN-as-index ("Levels/Level 7"). The count is the highest index found plus one, so a missing or
/// damaged file leaves a hole (a missing template) instead of shifting the later levels.
/// </summary>
public static class LevelTemplates
{
    public const string Folder = "Levels/";
    /// <summary>The name prefix of the level templates when the scene data names none.</summary>
    public const string DefaultPrefix = "Level ";
    /// <summary>The gun try-out range, built like a level from its own file.</summary>
    public const string RangePath = Folder + "Range";
    public const string RangeFileName = "range.json";
    private const string FilePrefix = "level-";
    private const string FileSuffix = ".json";

    /// <summary>Game seconds into a level before the next level's scenery is made.</summary>
    public const float PrepareNextAfter = 1f;

    private static int? _count;
    private static RunSlot<LevelBlueprint?[]> s_registered;
    private static RunSlot<string> s_registeredFolder;

    /// <summary>The folder the shipped level files are copied to.</summary>
    public static string DefaultFolder => GameContent.PathOf("Levels");

    public static string FileName(int index) => FilePrefix + index.ToString("00", CultureInfo.InvariantCulture) + FileSuffix;

    /// <summary>Where the level of <paramref name="index"/> is registered and loaded from.</summary>
    public static string ResourcePath(string prefabName, int index) => Folder + prefabName + index.ToString(CultureInfo.InvariantCulture);

    public static string ResourcePath(int index) => ResourcePath(DefaultPrefix, index);

    /// <summary>Number of shipped levels (what <c>LevelManager.numberLevel</c> is set to).</summary>
    public static int Count => _count ??= Scan(DefaultFolder).Count;

    /// <summary>The level files of a folder by index, in index order.</summary>
    public static SortedList<int, string> Scan(string folder)
    {
        var list = new SortedList<int, string>();
        if (!Directory.Exists(folder)) return list;
        foreach (var path in Directory.EnumerateFiles(folder, FilePrefix + "*" + FileSuffix))
        {
            var name = Path.GetFileName(path);
            var digits = name.Substring(FilePrefix.Length, name.Length - FilePrefix.Length - FileSuffix.Length);
            if (digits.Length == 0 || !digits.All(char.IsAsciiDigit)) continue;
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) continue;
            list[index] = path;
        }
        return list;
    }

    /// <summary>
    /// Reads every level file of <paramref name="folder"/> (the shipped folder by default) and registers
    /// each one that reads well as a template under <paramref name="prefabName"/>, and the try-out range at <see cref="RangePath"/>. A file
    /// that cannot be read logs one error naming it and registers nothing, so its level loads as a
    /// missing template. Returns the level count (the range is not a level).
    /// </summary>
    public static int RegisterAll(Runtime rt, string? folder = null, string prefabName = DefaultPrefix)
    {
        folder ??= DefaultFolder;
        RegisterRange(rt, folder);
        var (files, read) = TakeReading(folder) ?? ReadAll(folder);
        if (files.Count == 0)
        {
            Log.Error($"Levels: no level files found in {folder}");
            return 0;
        }
        int count = files.Keys[files.Count - 1] + 1;
        var blueprints = new LevelBlueprint?[count];
        s_registered.Set(blueprints, rt);
        s_registeredFolder.Set(Path.GetFullPath(folder), rt);
        var started = new StrongBox<bool>();
        // what went wrong is logged here, in level order, however the files were read
        for (int i = 0; i < count; i++)
        {
            if (!files.TryGetValue(i, out var path))
            {
                Log.Error($"Levels: {FileName(i)} is missing from {folder}; level {i} has no template");
                continue;
            }
            var (readWell, error, stamp) = read[i];
            if (error is not null) Log.Error(error);
            if (!readWell) continue;
            var blueprint = new LevelBlueprint(i, path, stamp);
            blueprints[i] = blueprint;
            int next = i + 1;
            rt.Resources.Register(ResourcePath(prefabName, i), () =>
            {
                var root = blueprint.Build();
                // the next level is the likely one after this: its scenery is made meanwhile. The
                // first level built is part of the game's start, so the next one is begun in the
                // next frame, once what this one's first frame held is let go (game time may stand
                // still then, behind an ad); after that, once the level is under way, so that work
                // and what it allocates stay out of the frame a level appears in
                if (next < blueprints.Length && blueprints[next] is { } after)
                {
                    if (!started.Value) rt.MainThread.Post(() => rt.MainThread.Post(after.PrepareScenery));
                    else rt.Delays.Delay(PrepareNextAfter).ContinueWith(_ => after.PrepareScenery(), TaskContinuationOptions.ExecuteSynchronously);
                }
                started.Value = true;
                // the levels neither played nor made ahead read their files again when needed
                foreach (var b in blueprints) b?.LetGoOfData();
                return root;
            });
        }
        return count;
    }

    private static Task<(SortedList<int, string> files, (bool readWell, string? error, long stamp)[] read)>? s_reading;
    private static string? s_readingFolder;

    /// <summary>Starts reading the level files of <paramref name="folder"/> (the shipped folder by
    /// default) off this thread; the next <see cref="RegisterAll"/> of the same folder takes what was
    /// read instead of reading again. The game starts it before opening its window; with
    /// <paramref name="after"/> the reading starts once that task is done.</summary>
    public static void BeginReading(string? folder = null, Task? after = null)
    {
        folder = Path.GetFullPath(folder ?? DefaultFolder);
        s_readingFolder = folder;
        // two at a time: nothing waits for them before the first frame, which needs the cores meanwhile
        s_reading = after is null
            ? Task.Run(() => ReadAll(folder, BackgroundReaders))
            : after.ContinueWith(_ => ReadAll(folder, BackgroundReaders), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static (SortedList<int, string>, (bool, string?, long)[])? TakeReading(string folder)
    {
        var task = s_reading;
        if (task is null || s_readingFolder != Path.GetFullPath(folder)) return null;
        s_reading = null;
        return task.Result;
    }

    private const int BackgroundReaders = 2;

    /// <summary>Every level file of the folder, read side by side (by at most <paramref name="readers"/>
    /// at a time; -1: as many as the machine runs at once).</summary>
    private static (SortedList<int, string> files, (bool readWell, string? error, long stamp)[] read) ReadAll(string folder, int readers = -1)
    {
        var files = Scan(folder);
        int count = files.Count == 0 ? 0 : files.Keys[files.Count - 1] + 1;
        // each file is read and checked whole, but what it reads to is not kept: a level reads its
        // file again when it is built or made ahead
        var read = new (bool readWell, string? error, long stamp)[count];
        // each reader takes the next file not yet taken; this thread is one of them
        int next = -1;
        void Take()
        {
            for (int i; (i = Interlocked.Increment(ref next)) < count;)
                if (files.TryGetValue(i, out var p))
                {
                    var (data, error, stamp) = Read(p);
                    read[i] = (data is not null, error, stamp);
                }
        }
        int helpers = Math.Min(readers < 1 ? Environment.ProcessorCount : readers, count) - 1;
        var others = new Task[Math.Max(helpers, 0)];
        for (int h = 0; h < others.Length; h++) others[h] = Task.Run(Take);
        Take();
        Task.WaitAll(others);
        return (files, read);
    }

    private static void RegisterRange(Runtime rt, string folder)
    {
        string path = Path.Combine(folder, RangeFileName);
        if (!File.Exists(path)) return; // a folder of test levels may well have no range
        var data = TryRead(path);
        if (data is null) return;
        var blueprint = new LevelBlueprint(-1, RangeFileName, data, isRange: true);
        rt.Resources.Register(RangePath, blueprint.Build);
    }

    /// <summary>Reads and checks one level file; null (after one error line naming the file) when it
    /// cannot be used.</summary>
    public static LevelFile? TryRead(string path)
    {
        var (data, error, _) = Read(path);
        if (error is not null) Log.Error(error);
        return data;
    }

    private static (LevelFile? data, string? error, long stamp) Read(string path)
    {
        long stamp = 0;
        try
        {
            var text = File.ReadAllText(path);
            stamp = StampOf(text);
            return (LevelFormat.Parse(text), null, stamp);
        }
        catch (Exception ex) when (ex is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            return (null, $"Levels: the level file {Path.GetFileName(path)} cannot be read: {ex.Message}", stamp);
        }
    }

    /// <summary>What tells a file's text from another's within a run (its length and hash).</summary>
    internal static long StampOf(string text) => (long)text.Length << 32 | (uint)string.GetHashCode(text, StringComparison.Ordinal);

    /// <summary>Reads the level file of <paramref name="index"/> again, after its data went; the error
    /// (null data) when it cannot be read or holds another text than it did at the start, which would
    /// make another level of the same number.</summary>
    internal static (LevelFile? data, string? error) ReadAgain(string path, long stamp, int index)
    {
        string name = Path.GetFileName(path);
        try
        {
            var text = File.ReadAllText(path);
            if (StampOf(text) != stamp)
                return (null, $"Levels: the level file {name} has changed since the game started; level {index} has no template");
            return (LevelFormat.Parse(text), null);
        }
        catch (Exception ex) when (ex is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            return (null, $"Levels: the level file {name} cannot be read: {ex.Message}; level {index} has no template");
        }
    }

    /// <summary>The levels the last <see cref="RegisterAll"/> of this game read, by index (null where the
    /// file is missing or could not be read), when it read <paramref name="folder"/>; otherwise null.</summary>
    public static LevelBlueprint?[]? Registered(Runtime rt, string folder)
    {
        if (s_registered.ValueFor(rt) is not { } list || s_registeredFolder.ValueFor(rt) != Path.GetFullPath(folder)) return null;
        return (LevelBlueprint?[])list.Clone();
    }

    /// <summary>The level read for index <paramref name="index"/> by the last <see cref="RegisterAll"/> of
    /// this game, or null (not registered, or its file could not be read).</summary>
    public static LevelBlueprint? Blueprint(Runtime rt, int index) =>
        s_registered.ValueFor(rt) is { } list && index >= 0 && index < list.Length ? list[index] : null;
}
