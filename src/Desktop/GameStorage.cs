using Engine;

namespace Desktop;

/// <summary>
/// Where this run keeps saved progress, its log and the service records. A folder or log file the
/// player named that cannot be used stops the start with one line; when the default folder cannot be
/// written the game still plays, with progress kept in memory only, after one warning.
/// </summary>
internal sealed class GameStorage
{
    public required string RecordsFolder { get; init; }
    public required IKeyValueStore Store { get; init; }

    /// <summary>Opens the log and the store. False with the line to show when a path the player named
    /// cannot be used.</summary>
    public static bool TryOpen(string? dataDirOption, string defaultDataDir, string? logOption, out GameStorage storage, out string error)
    {
        storage = null!;
        error = "";
        string dataDir = dataDirOption ?? defaultDataDir;
        string? folderProblem = WritablePaths.FolderProblem(dataDir);
        if (folderProblem is not null && dataDirOption is not null)
        {
            error = $"the data folder '{dataDirOption}' cannot be used: {folderProblem}";
            return false;
        }
        if (logOption is not null && WritablePaths.FileProblem(logOption) is { } logProblem)
        {
            error = $"the log file '{logOption}' cannot be used: {logProblem}";
            return false;
        }

        if (folderProblem is null)
        {
            string log = logOption ?? Path.Combine(dataDir, "game.log");
            string? defaultLogProblem = logOption is null ? WritablePaths.FileProblem(log) : null;
            if (defaultLogProblem is null) Log.OpenFile(log);
            else Log.Warning($"The log file {log} cannot be used ({defaultLogProblem}); the log goes to the console only");
            storage = new GameStorage { RecordsFolder = dataDir, Store = new FileKeyValueStore(Path.Combine(dataDir, "prefs.json")) };
            return true;
        }

        // the default folder is unusable: play on, with this run's records in a folder of its own
        string? scratch = null;
        try { scratch = Directory.CreateTempSubdirectory("snipergame-").FullName; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        string? runLog = logOption ?? (scratch is null ? null : Path.Combine(scratch, "game.log"));
        if (runLog is not null && (logOption is not null || WritablePaths.FileProblem(runLog) is null)) Log.OpenFile(runLog);
        else runLog = null;
        string where = scratch is null ? "" : runLog is not null && logOption is null
            ? $"; this run's log and service records go to {scratch}"
            : $"; this run's service records go to {scratch}";
        Log.Warning($"The data folder {dataDir} cannot be used: {folderProblem}. Progress is kept in memory and will not be saved{where}");
        storage = new GameStorage
        {
            RecordsFolder = scratch ?? dataDir,
            Store = new FileKeyValueStore(Path.Combine(dataDir, "prefs.json"), writable: false),
        };
        return true;
    }
}
