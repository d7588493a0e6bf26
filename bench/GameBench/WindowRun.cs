using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Game;

/// <summary>
/// The game in a real window (540 x 960, under a virtual display), drawn by every layer with no
/// frame-rate cap. Two runs:
///   a level standing in play: the median, 90th and 95th percentile frame and each layer's share;
///   --minute: a scripted minute of play from the first level, changing level every few seconds:
///   the worst frame after the first, the level-change frames, gen2 collections in play, peak memory.
///   xvfb-run -a -s "-screen 0 540x960x24" taskset -c 0-7 dotnet bench/GameBench/bin/Release/net10.0/GameBench.dll --window [--level N] [--frames N] [--screenshot file.png] [--scope] [--zoom DEG]
///   (--scope: aimed at the first target through the scope; --zoom: and the view narrowed to DEG degrees, a person close up)
///   xvfb-run -a -s "-screen 0 540x960x24" taskset -c 0-7 dotnet bench/GameBench/bin/Release/net10.0/GameBench.dll --window --minute [--seconds S] [--every S]
/// </summary>
internal static class WindowRun
{
    private const double Dt = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        int level = 19, frames = 600, warm = 180;
        double seconds = 60, every = 6;
        bool minute = false, scope = false;
        float zoom = 0;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--level" && i + 1 < args.Length) level = int.Parse(args[++i]);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--every" && i + 1 < args.Length) every = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
            else if (args[i] == "--minute") minute = true;
            else if (args[i] == "--scope") scope = true;
            else if (args[i] == "--zoom" && i + 1 < args.Length) { scope = true; zoom = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); }
        }
        if (!WindowHost.HasDisplay()) { Console.Error.WriteLine("no display: run under xvfb-run"); return 1; }

        Log.ToConsole = false;
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.MakeCurrent();
        var layers = RaylibLayers.Create().OrderBy(l => l.Order).ToList();
        // measure the work, not the wait
        var host = new WindowHost(rt, new WindowOptions { Uncapped = true }, layers);
        host.Open();
        PrefData.IDLevelKillAll = minute ? 0 : level;
        Game.Services.ServicesContent.Override("consent.required", "false"); // the bench plays; it does not answer the consent form
        GameBoot.Configure(rt, null, null, loadingScene: false);
        rt.Boot(typeof(GameBoot).Assembly);
        var d = new Drawer(host);
        int code = minute ? Minute(rt, d, seconds, every) : Standing(rt, d, layers, level, frames, warm, shot, scope, zoom);
        rt.Shutdown();
        host.Close();
        return code;
    }

    private static int Standing(Runtime rt, Drawer d, List<IRaylibLayer> layers, int level, int frames, int warm, string? shot, bool scope, float zoom)
    {
        for (int i = 0; i < warm; i++) d.Host.Step(Dt);
        if (scope) LookThroughScope(d, zoom);
        var times = new double[frames];
        Array.Clear(d.LayerMs);
        // the processor time of every thread of the process (the software GL draws on several):
        // the work a frame costs, which a loaded machine stretches far less than the wall clock
        var cpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            d.Host.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        Console.WriteLine("drawing on the main thread, ms a frame: " + string.Join(", ", layers.Select((l, i) => $"{l.GetType().Name} {d.LayerMs[i] / frames:0.00}")) + $"; mean frame {times.Average():0.00} ms");
        if (shot is not null) d.Host.SaveNextFrame(shot);
        d.Host.Step(Dt);
        Array.Sort(times);
        var world = layers.OfType<Engine.Raylib.World.WorldLayer>().FirstOrDefault();
        Console.WriteLine($"window {d.Host.Width}x{d.Host.Height}, level {level + 1}: median frame {times[frames / 2]:0.00} ms, 90th percentile {times[frames * 9 / 10]:0.00} ms, " +
                          $"95th {times[frames * 95 / 100]:0.00} ms over {frames} frames; processor time {cpuMs:0.0} ms a frame; world draw calls {world?.DrawCalls}, static batches {world?.BatchCount}");
        return 0;
    }

    /// <summary>Aims at the level's first target and opens the scope (a person seen close up).</summary>
    private static void LookThroughScope(Drawer d, float zoom)
    {
        if (LevelManager.I?.curLevel is not { } lv || lv.listMission.Count == 0 || Player.I?.rotateAround?.rotater is not { } rotater) return;
        var dir = lv.listMission[0].GetPos() - Camera.main!.transform.Position;
        rotater.Rotation = Rotations.Euler(Rotations.ToEuler(Rotations.LookRotation(dir)));
        ShootManager.I!.OnHandleBtnViewFinder();
        if (zoom <= 0) return;
        for (int i = 0; i < 60; i++) d.Host.Step(Dt); // the scope's own zoom settles first
        Camera.main!.fieldOfView = zoom;
    }

    private static int Minute(Runtime rt, Drawer d, double seconds, double every)
    {
        int n = (int)Math.Round(seconds / Dt);
        int changeEvery = Math.Max(1, (int)Math.Round(every / Dt));
        var times = new double[n];
        var changes = new List<(int frame, int level, double ms)>();
        int gen2 = 0, level = 0, levels = Math.Max(1, GameBoot.LevelCount);
        long bytes = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == 1) { gen2 = GC.CollectionCount(2); bytes = GC.GetTotalAllocatedBytes(); }
            long t0 = Stopwatch.GetTimestamp();
            bool change = i > 0 && i % changeEvery == 0 && GameManager.I is not null;
            if (change)
            {
                // what the win popup's Next does once the coins have landed
                level = (level + 1) % levels;
                PrefData.IDLevelKillAll = level;
                GameManager.I!.NextLevel();
            }
            // a change is timed with its frame: the call and the frame together
            d.Host.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (change) changes.Add((i, level, times[i]));
        }
        gen2 = GC.CollectionCount(2) - gen2;
        bytes = GC.GetTotalAllocatedBytes() - bytes;
        int worst = 1;
        for (int i = 2; i < n; i++) if (times[i] > times[worst]) worst = i;
        var sorted = times.Skip(1).OrderBy(t => t).ToArray();
        Console.WriteLine($"first frame {times[0]:0.0} ms; then over {n - 1} frames: median {sorted[sorted.Length / 2]:0.00} ms, 95th {sorted[sorted.Length * 95 / 100]:0.00} ms, " +
                          $"worst {times[worst]:0.0} ms (frame {worst}), {times.Skip(1).Count(t => t > 33.3)} frames over 33 ms");
        Console.WriteLine("level-change frames (level: ms): " + string.Join(", ", changes.Select(c => $"{c.level + 1}: {c.ms:0.0}")));
        Console.WriteLine($"in play: {gen2} gen2 collections, {bytes / Math.Max(1, n - 1) / 1024.0:0.0} kB allocated a frame on average; peak resident memory {PeakMb():0} MB, " +
                          $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0} MB ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0} MB committed)");
        return 0;
    }

    private static double PeakMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024.0;
        return 0;
    }

    /// <summary>Times each layer of the window's draw step; one delegate for the whole run.</summary>
    private sealed class Drawer
    {
        public readonly WindowHost Host;
        public readonly double[] LayerMs;
        private long _t0;

        public Drawer(WindowHost host)
        {
            Host = host;
            LayerMs = new double[host.Layers.Count];
            host.LayerDrawn = Drawn;
        }

        private void Drawn(int layer)
        {
            long now = Stopwatch.GetTimestamp();
            if (layer >= 0) LayerMs[layer] += Stopwatch.GetElapsedTime(_t0, now).TotalMilliseconds;
            _t0 = now;
        }
    }
}
