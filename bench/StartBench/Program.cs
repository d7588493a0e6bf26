using System.Diagnostics;
using System.Globalization;

// Start-up and memory of the game against a bare window program, in the same run on the same
// display: the time from starting the process to the end of a one-frame run (the window opened,
// the first frame drawn and the window closed again), alternating the two programs; then both run
// side by side for a windowed minute and the peak resident memory of each is read from /proc.
//   dotnet build -c Release src/Desktop && dotnet build -c Release bench/BareWindow && dotnet build -c Release bench/StartBench
//   xvfb-run -a -s "-screen 0 540x960x24" taskset -c 0-7 dotnet bench/StartBench/bin/Release/net10.0/StartBench.dll [--runs N] [--seconds S]
// --seconds 0 skips the memory run; --game DLL measures another build of the game (a published one). Sound: point LD_LIBRARY_PATH at the null audio libraries (README).
int runs = 7;
double seconds = 60;
string? gameDll = null;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--game") gameDll = Path.GetFullPath(args[++i]);
    else
    if (args[i] == "--runs") runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--seconds") seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("no display: run under xvfb-run"); return 1; }

string root = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(root, "SniperGame.slnx")))
{
    root = Path.GetDirectoryName(root.TrimEnd('/')) ?? throw new InvalidOperationException("repository root not found");
}
string game = gameDll ?? Path.Combine(root, "src/Desktop/bin/Release/net10.0/SniperGame.dll");
string bare = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/BareWindow.dll");
foreach (var f in new[] { game, bare })
{
    if (!File.Exists(f)) { Console.Error.WriteLine($"missing {f}: build src/Desktop and bench/BareWindow in Release first"); return 1; }
}
string data = Directory.CreateTempSubdirectory("startbench-").FullName;

Process Start(string dll, string args)
{
    var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    var p = Process.Start(psi)!;
    p.OutputDataReceived += (_, _) => { };
    p.ErrorDataReceived += (_, _) => { };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    return p;
}

string GameArgs(string extra, int n) => $"--data-dir \"{Path.Combine(data, "d" + n)}\" --seed 1 {extra}";

double Timed(string dll, string args)
{
    long t0 = Stopwatch.GetTimestamp();
    using var p = Start(dll, args);
    p.WaitForExit();
    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {p.ExitCode}");
    return ms;
}

static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }

// one of each first, not counted: the disk cache and the display server warm up
Timed(bare, "--frames 1");
Timed(game, GameArgs("--frames 1", 0));
var bareMs = new List<double>();
var gameMs = new List<double>();
for (int i = 0; i < runs; i++)
{
    bareMs.Add(Timed(bare, "--frames 1"));
    gameMs.Add(Timed(game, GameArgs("--frames 1", i + 1)));
}
Console.WriteLine($"start to the end of a one-frame run over {runs} runs each: game median {Median(gameMs):0} ms (min {gameMs.Min():0}), " +
                  $"bare window median {Median(bareMs):0} ms (min {bareMs.Min():0}); ratio {Median(gameMs) / Median(bareMs):0.00}x");

if (seconds > 0)
{
    string s = seconds.ToString(CultureInfo.InvariantCulture);
    // the bare window first: the window opened last has the focus, and the game pauses (and would
    // sit on its loading screen for the whole run) while its window is in the background
    using var b = Start(bare, $"--seconds {s}");
    // its window is open once its GL is up (tens of megabytes resident)
    long t0 = Stopwatch.GetTimestamp();
    while (PeakKb(b) < 60 * 1024 && Stopwatch.GetElapsedTime(t0).TotalSeconds < 10) Thread.Sleep(50);
    Thread.Sleep(300);
    using var g = Start(game, GameArgs($"--seconds {s}", 100));
    // the kernel raises its high-water mark only at some moments (when memory is unmapped, for one),
    // so a spike of a few hundred milliseconds that ends with pages handed back in place is missed by
    // it: the resident set is also read every millisecond, and the peak is the larger of the two
    long gPeak = 0, bPeak = 0, gHwm = 0, bHwm = 0;
    long page = Environment.SystemPageSize / 1024;
    long lastHwm = 0;
    while (!g.HasExited || !b.HasExited)
    {
        gPeak = Math.Max(gPeak, ResidentKb(g.Id, page));
        bPeak = Math.Max(bPeak, ResidentKb(b.Id, page));
        if (Stopwatch.GetElapsedTime(lastHwm).TotalMilliseconds >= 100)
        {
            gHwm = Math.Max(gHwm, PeakKb(g));
            bHwm = Math.Max(bHwm, PeakKb(b));
            lastHwm = Stopwatch.GetTimestamp();
        }
        Thread.Sleep(1);
    }
    gPeak = Math.Max(gPeak, gHwm);
    bPeak = Math.Max(bPeak, bHwm);
    Console.WriteLine($"peak resident memory over {s} s in a window: game {gPeak / 1024.0:0} MB, bare window {bPeak / 1024.0:0} MB; ratio {(double)gPeak / Math.Max(1, bPeak):0.00}x" +
                      $" (the kernel's high-water marks alone: {gHwm / 1024.0:0} and {bHwm / 1024.0:0} MB)");
}
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;

// the process's resident set now, in kB, from the second field of /proc/PID/statm (in pages); 0 once it has gone
static long ResidentKb(int pid, long pageKb)
{
    Span<byte> buf = stackalloc byte[128];
    try
    {
        using var f = File.OpenHandle($"/proc/{pid}/statm");
        int n = RandomAccess.Read(f, buf, 0);
        var text = buf[..n];
        int space = text.IndexOf((byte)' ');
        if (space < 0) return 0;
        text = text[(space + 1)..];
        long pages = 0;
        foreach (byte c in text)
        {
            if (c < (byte)'0' || c > (byte)'9') break;
            pages = pages * 10 + (c - '0');
        }
        return pages * pageKb;
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
}

// the kernel's high-water mark of the process's resident set (VmHWM), in kB; 0 once it has gone
static long PeakKb(Process p)
{
    try
    {
        foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException) { }
    return 0;
}
