using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

// The cost of one change of the saved-data store: the store's durable write (temporary file flushed to
// the disk, then renamed) against the same file written without the flush. A store of 30 keys, the
// size of a player's saved data. Pass a folder to measure on another disk (default: a new folder
// under the system's temporary folder).
const int Keys = 30, Warm = 20, Changes = 300;

string dir = args.Length > 0 ? args[0] : Directory.CreateTempSubdirectory("storebench-").FullName;
Directory.CreateDirectory(dir);
Log.ToConsole = false;

var durable = new FileKeyValueStore(Path.Combine(dir, "durable.json"));
for (int k = 0; k < Keys; k++) durable.SetInt("key" + k, k);
double[] durableTimes = Measure(i => durable.SetInt("key" + (i % Keys), i));

// the same bytes, written the way a store that is only atomic would write them
var shadow = new JsonObject();
for (int k = 0; k < Keys; k++) shadow["key" + k] = k;
string plainPath = Path.Combine(dir, "plain.json");
double[] plainTimes = Measure(i =>
{
    shadow["key" + (i % Keys)] = i;
    File.WriteAllText(plainPath + ".tmp", shadow.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    File.Move(plainPath + ".tmp", plainPath, overwrite: true);
});

Console.WriteLine($"folder: {dir}, keys: {Keys}, changes: {Changes}, file size: {new FileInfo(durable.FilePath).Length} bytes");
Report("durable write (flush, then rename)", durableTimes);
Report("atomic write without flush", plainTimes);
if (args.Length == 0) Directory.Delete(dir, recursive: true);

static double[] Measure(Action<int> change)
{
    for (int i = 0; i < Warm; i++) change(i);
    var times = new double[Changes];
    var sw = new Stopwatch();
    for (int i = 0; i < Changes; i++)
    {
        sw.Restart();
        change(Warm + i);
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    return times;
}

static void Report(string what, double[] t) =>
    Console.WriteLine($"{what}: median {t[t.Length / 2]:0.000} ms, p95 {t[(int)(t.Length * 0.95)]:0.000} ms, max {t[^1]:0.000} ms per change");
