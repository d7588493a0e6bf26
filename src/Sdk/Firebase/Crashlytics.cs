/*
 * Keeps a list of exception reports in memory and writes each one as an indented JSON file. Caught
 * exceptions go from LogException straight to Record; uncaught ones enter through RecordUncaught,
 * which adds the app check and the fatal flag. Record writes the file first and then adds the
 * report, so a listed report already knows whether its file exists.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Firebase;

/// <summary>One recorded exception.</summary>
public sealed record CrashReport(bool Fatal, string Type, string Message, string StackTrace, DateTime Time, string? File);

/// <summary>Crash reporting: once the Firebase app exists, every exception the engine catches is
/// recorded, as fatal when <see cref="ReportUncaughtExceptionsAsFatal"/> is on, and written as one
/// report file under "crashes" in the data folder.</summary>
public static class Crashlytics
{
    public static bool ReportUncaughtExceptionsAsFatal
    {
        get => SimulatedServices.Current.Crashlytics.ReportFatal;
        set => SimulatedServices.Current.Crashlytics.ReportFatal = value;
    }

    /// <summary>Records a caught exception as non-fatal.</summary>
    public static void LogException(Exception ex) => SimulatedServices.Current.Crashlytics.Record(ex, fatal: false);

    public static IReadOnlyList<CrashReport> Reports => SimulatedServices.Current.Crashlytics.Reports;
}

public sealed class CrashlyticsSimulation
{
    private readonly SimulatedServices _services;
    private readonly List<CrashReport> _reports = new();
    /// <summary>
    /// Volatile, so a value set on one thread is seen by a thread that is recording an uncaught
    /// exception.
    /// </summary>
    private volatile bool _fatal;
    private int _recording;

    internal CrashlyticsSimulation(SimulatedServices services) { _services = services; }

    internal bool ReportFatal { get => _fatal; set => _fatal = value; }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while further reports are
    /// added.
    /// </summary>
    public IReadOnlyList<CrashReport> Reports { get { lock (_reports) return _reports.ToArray(); } }

    internal void RecordUncaught(Exception ex)
    {
        // Uncaught exceptions before the app is created leave no report; LogException has no such
        // condition.
        if (!_services.Firebase.AppCreated) return;
        Record(ex, _fatal);
    }

    internal void Record(Exception ex, bool fatal)
    {
        // a failure while writing a report must not report itself
        if (Interlocked.Exchange(ref _recording, 1) == 1) return;
        try
        {
            var now = _services.UtcNow;
            string? file = null;
            int seq;
            // The _recording flag admits one call at a time, so no other report can take this
            // number before the add below. With two reports stored, the third file name ends in
            // "-0003.json", which keeps names apart within the same second.
            lock (_reports) seq = _reports.Count + 1;
            try
            {
                string dir = Path.Combine(_services.Runtime.DataPath, "crashes");
                Directory.CreateDirectory(dir);
                file = Path.Combine(dir, $"crash-{now:yyyyMMdd-HHmmss}-{seq:D4}.json");
                var json = new JsonObject
                {
                    ["fatal"] = fatal,
                    ["type"] = ex.GetType().FullName,
                    ["message"] = ex.Message,
                    ["stackTrace"] = ex.StackTrace ?? "",
                    ["time"] = now.ToString("O"),
                };
                File.WriteAllText(file, json.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                // An I/O or access failure costs only the file: the report is still added, with a
                // null File.
                file = null;
                Log.Warning("Crash reporting: the report could not be written (" + io.Message + ")");
            }
            lock (_reports) _reports.Add(new CrashReport(fatal, ex.GetType().FullName ?? ex.GetType().Name, ex.Message, ex.StackTrace ?? "", now, file));
        }
        finally { Volatile.Write(ref _recording, 0); }
    }
}
