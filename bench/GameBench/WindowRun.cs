using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Game;

/// <summary>
/// The game in a real window (540 x 960, under a virtual display), drawn by every layer with no
/// frame-rate cap. Two runs:
///   a level standing in play: the median, 90th and 95th percentile frame and each layer's share;
///   --minute: a scripted minute of play from the first level, changing level every few seconds:
///   the worst frame after the first, the level-change frames, gen2 collections in play, peak memory;
///   --screens: the bytes allocated a frame on each screen standing still (HUD in play, popups, home).
///   xvfb-run -a -s "-screen 0 540x960x24" taskset -c 0-7 dotnet bench/GameBench/bin/Release/net10.0/GameBench.dll --window [--level N] [--frames N] [--screenshot file.png] [--scope] [--zoom DEG] [--gl-stats]
///   (--scope: aimed at the first target through the scope; --zoom: and the view narrowed to DEG degrees, a person close up; --gl-stats: then the GL's own counts of vertices, triangles and
///   fragments each layer gives it a frame, which do not move with the machine's load)
///   xvfb-run -a -s "-screen 0 540x960x24" taskset -c 0-7 dotnet bench/GameBench/bin/Release/net10.0/GameBench.dll --window --minute [--seconds S] [--every S] [--screenshot file.png]
///   xvfb-run -a -s "-screen 0 540x960x24" dotnet bench/GameBench/bin/Release/net10.0/GameBench.dll --window --screens
/// </summary>
internal static class WindowRun
{
    private const double Dt = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        int level = 19, frames = 600, warm = 180;
        double seconds = 60, every = 6;
        bool minute = false, screens = false, scope = false, glStats = false;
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
            else if (args[i] == "--screens") screens = true;
            else if (args[i] == "--scope") scope = true;
            else if (args[i] == "--gl-stats") glStats = true;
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
        int code = minute ? Minute(rt, d, seconds, every, shot) : screens ? Screens(d, shot) : Standing(rt, d, layers, level, frames, warm, shot, scope, zoom, glStats);
        rt.Shutdown();
        host.Close();
        return code;
    }

    private static int Standing(Runtime rt, Drawer d, List<IRaylibLayer> layers, int level, int frames, int warm, string? shot, bool scope, float zoom, bool glStats)
    {
        for (int i = 0; i < warm; i++) d.Host.Step(Dt);
        if (scope) LookThroughScope(d, zoom);
        var times = new double[frames];
        Array.Clear(d.LayerMs);
        // the processor time of every thread of the process (the software GL draws on several):
        // the work a frame costs, which a loaded machine stretches far less than the wall clock
        var cpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        double main0 = MainThreadMs();
        long bytes0 = GC.GetTotalAllocatedBytes(true), mine0 = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            d.Host.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        double mainMs = (MainThreadMs() - main0) / frames;
        double bytes = (GC.GetTotalAllocatedBytes(true) - bytes0) / (double)frames, mine = (GC.GetAllocatedBytesForCurrentThread() - mine0) / (double)frames;
        gen0 = GC.CollectionCount(0) - gen0; gen2 = GC.CollectionCount(2) - gen2;
        Console.WriteLine("drawing on the main thread, ms a frame: " + string.Join(", ", layers.Select((l, i) => $"{l.GetType().Name} {d.LayerMs[i] / frames:0.00}")) + $"; mean frame {times.Average():0.00} ms");
        if (shot is not null) d.Host.SaveNextFrame(shot);
        d.Host.Step(Dt);
        Array.Sort(times);
        var world = layers.OfType<Engine.Raylib.World.WorldLayer>().FirstOrDefault();
        Console.WriteLine($"window {d.Host.Width}x{d.Host.Height}, level {level + 1}: median frame {times[frames / 2]:0.00} ms, 90th percentile {times[frames * 9 / 10]:0.00} ms, " +
                          $"95th {times[frames * 95 / 100]:0.00} ms over {frames} frames; processor time {cpuMs:0.0} ms a frame ({mainMs:0.0} on the main thread); world draw calls {world?.DrawCalls}, static batches {world?.BatchCount}");
        Console.WriteLine($"standing in play: {bytes:0} bytes allocated a frame ({mine:0} on the main thread), {gen0} gen0 and {gen2} gen2 collections over {frames} frames");
        if (glStats)
        {
            var stats = new GlStatistics(layers.Count);
            d.Stats = stats;
            for (int i = 0; i < 60; i++) d.Host.Step(Dt);
            d.Stats = null;
            Console.WriteLine(stats.Report(layers.Select(l => l.GetType().Name).ToList()));
        }
        return 0;
    }

    /// <summary>
    /// The bytes a frame of each screen standing still (after its opening tweens): the HUD in play,
    /// each popup over the HUD, a full-screen ad card and the home screen. All threads count (the
    /// service stand-ins allocate on their own); the main thread's share is given beside, with the
    /// number of frames that allocated at all (a few: an event such as the banner's reload; all:
    /// something every frame adds to).
    /// </summary>
    /// <summary>With <paramref name="shot"/>, each screen's first frame and its frame once settled are
    /// saved beside it (NAME-screen-first.png, NAME-screen.png): a picture made when first shown must
    /// be in the first.</summary>
    private static int Screens(Drawer d, string? shot)
    {
        const int settle = 120, frames = 300;
        var pc = PopupController.I!;
        (string name, Action open, Action close)[] screens =
        [
            ("HUD in play", () => { }, () => { }),
            ("settings popup", () => pc.ShowPUSetting(true), () => pc.ShowPUSetting(false)),
            ("shop popup", () => pc.ShowPUShop(true), () => pc.ShowPUShop(false)),
            ("select level popup", pc.ShowPUSelectLevel, () => pc.popupSelectLevel.Hide(null)),
            ("spin wheel popup", pc.ShowPUSpin, () => pc.popupSpinWheel?.Hide(null)),
            ("lose popup", () => pc.ShowPopupLose(true), () => pc.ShowPopupLose(false)),
            ("win popup", pc.ShowPUWin, () => pc.popupWin.Hide()),
            ("try-out gun popup", pc.ShowPUPreview, () => pc.popupPreview?.Hide(null)),
            ("interstitial card", () =>
            {
                for (int i = 0; i < 600 && !AdsManager.IsInterLoadedSuccess(); i++) d.Host.Step(Dt);
                BaseService.AdsUtils.ShowInterstitialAdsWithBackFill(() => { });
            }, () => { }),
            ("home", () => GameManager.I!.Home(), () => { }),
        ];
        for (int i = 0; i < 180; i++) d.Host.Step(Dt);
        foreach (var (name, open, close) in screens)
        {
            long opened = Stopwatch.GetTimestamp();
            open();
            string? file = shot is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(shot))!,
                Path.GetFileNameWithoutExtension(shot) + "-" + name.Replace(' ', '-') + "{0}.png");
            if (file is not null) d.Host.SaveNextFrame(string.Format(System.Globalization.CultureInfo.InvariantCulture, file, "-first"));
            for (int i = 0; i < settle; i++)
            {
                if (file is not null && i == settle - 1) d.Host.SaveNextFrame(string.Format(System.Globalization.CultureInfo.InvariantCulture, file, ""));
                d.Host.Step(Dt);
                // opening the screen and drawing it once: the frame a player waits on
                if (i == 0) Console.WriteLine($"screen {name}: first frame {Stopwatch.GetElapsedTime(opened).TotalMilliseconds:0.0} ms");
            }
            long all0 = GC.GetTotalAllocatedBytes(true), mine0 = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            int allocating = 0;
            for (int i = 0; i < frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                d.Host.Step(Dt);
                if (GC.GetAllocatedBytesForCurrentThread() != b0) allocating++;
            }
            double all = (GC.GetTotalAllocatedBytes(true) - all0) / (double)frames, mine = (GC.GetAllocatedBytesForCurrentThread() - mine0) / (double)frames;
            Console.WriteLine($"screen {name}: {all:0} bytes allocated a frame ({mine:0} on the main thread, in {allocating} of {frames} frames), {GC.CollectionCount(0) - gen0} gen0 collections over {frames} frames");
            close();
            for (int i = 0; i < settle; i++) d.Host.Step(Dt);
        }
        return 0;
    }

    /// <summary>With <paramref name="shots"/> (a file name), each level-change frame is saved beside it as NAME-levelN.png.</summary>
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

    private static int Minute(Runtime rt, Drawer d, double seconds, double every, string? shots)
    {
        int n = (int)Math.Round(seconds / Dt);
        int changeEvery = Math.Max(1, (int)Math.Round(every / Dt));
        var times = new double[n];
        var frameBytes = new long[n];
        var frameBytesMain = new long[n];
        // the collector's pause in each frame and the oldest generation it collected (-1: none)
        var pauseMs = new double[n];
        var gcDepth = new int[n];
        var changes = new List<Change>();
        int gen2 = 0, level = 0, levels = Math.Max(1, GameBoot.LevelCount);
        long bytes = 0;
        var world = d.Host.Layers.OfType<Engine.Raylib.World.WorldLayer>().FirstOrDefault();
        int worldAt = world is null ? -1 : d.Host.Layers.ToList().IndexOf(world);
        // the steps of each frame, timed through the runtime's step hook
        var steps = new double[Enum.GetValues<FrameStep>().Length];
        long last = 0;
        rt.StepDone = step =>
        {
            long now = Stopwatch.GetTimestamp();
            steps[(int)step] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        };
        double buildMs = 0;
        using var gc = new GcWatch();
        // when each frame began, to place the collector's events (which arrive late) in their frame
        var frameBegan = new DateTime[n];
        int FrameAt(DateTime t)
        {
            int k = Array.BinarySearch(frameBegan, t.ToUniversalTime());
            return Math.Max(0, k >= 0 ? k : ~k - 1);
        }
        for (int i = 0; i < n; i++)
        {
            gc.Frame = i;
            frameBegan[i] = DateTime.UtcNow;
            gc.InChange = i > 0 && i % changeEvery == 0;
            if (i == 1)
            {
                gen2 = GC.CollectionCount(2);
                bytes = GC.GetTotalAllocatedBytes();
                TimeLevelBuilds(rt, levels, ms => buildMs += ms);
            }
            long bytes0 = GC.GetTotalAllocatedBytes(true), main0 = GC.GetAllocatedBytesForCurrentThread();
            var pause0 = GC.GetTotalPauseDuration();
            int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
            long t0 = Stopwatch.GetTimestamp();
            bool change = i > 0 && i % changeEvery == 0 && GameManager.I is not null;
            double callMs = 0;
            buildMs = 0;
            if (change)
            {
                // what the win popup's Next does once the coins have landed
                level = (level + 1) % levels;
                PrefData.IDLevelKillAll = level;
                GameManager.I!.NextLevel();
                callMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (shots is not null) d.Host.SaveNextFrame(Path.ChangeExtension(shots, null) + $"-level{level + 1}.png");
            }
            Array.Clear(steps);
            Array.Clear(d.LayerMs);
            double merge0 = world?.MergeMs ?? 0, upload0 = Engine.Raylib.World.GpuResources.UploadMs;
            last = Stopwatch.GetTimestamp();
            // a change is timed with its frame: the call and the frame together
            d.Host.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameBytes[i] = GC.GetTotalAllocatedBytes(true) - bytes0;
            frameBytesMain[i] = GC.GetAllocatedBytesForCurrentThread() - main0;
            pauseMs[i] = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
            gcDepth[i] = GC.CollectionCount(2) != c2 ? 2 : GC.CollectionCount(1) != c1 ? 1 : GC.CollectionCount(0) != c0 ? 0 : -1;
            if (change)
                changes.Add(new Change(i, level, times[i], callMs, buildMs, (double[])steps.Clone(),
                    worldAt >= 0 ? d.LayerMs[worldAt] : 0, (world?.MergeMs ?? 0) - merge0, Engine.Raylib.World.GpuResources.UploadMs - upload0));
        }
        rt.StepDone = null;
        gen2 = GC.CollectionCount(2) - gen2;
        bytes = GC.GetTotalAllocatedBytes() - bytes;
        int worst = 1;
        for (int i = 2; i < n; i++) if (times[i] > times[worst]) worst = i;
        var sorted = times.Skip(1).OrderBy(t => t).ToArray();
        Console.WriteLine($"first frame {times[0]:0.0} ms; then over {n - 1} frames: median {sorted[sorted.Length / 2]:0.00} ms, 95th {sorted[sorted.Length * 95 / 100]:0.00} ms, " +
                          $"worst {times[worst]:0.0} ms (frame {worst}), {times.Skip(1).Count(t => t > 33.3)} frames over 33 ms");
        Console.WriteLine($"collector pauses after the first frame: {Pauses(pauseMs, gcDepth, times, 0)}; {Pauses(pauseMs, gcDepth, times, 1)}; {Pauses(pauseMs, gcDepth, times, 2)}; " +
                          $"in the worst frame {pauseMs[worst]:0.0} ms");
        Console.WriteLine("level-change frames (level: ms): " + string.Join(", ", changes.Select(c => $"{c.Level + 1}: {c.Ms:0.0}")));
        // what each change frame went on, and the worst of the few frames after it (work left for later shows there)
        Console.WriteLine("level-change frames, ms: call to NextLevel (of it the level's tree), then the frame's steps; world layer (of it merge and cut, uploads); worst of the next 10 frames");
        foreach (var c in changes)
        {
            double after = 0;
            for (int k = c.Frame + 1; k <= c.Frame + 10 && k < n; k++) after = Math.Max(after, times[k]);
            double S(FrameStep s) => c.Steps[(int)s];
            Console.WriteLine($"  level {c.Level + 1,2}: {c.Ms,6:0.0} = call {c.CallMs:0.0} (tree {c.BuildMs:0.0}) + starts {S(FrameStep.Starts):0.0}, updates {S(FrameStep.Updates):0.0}, " +
                              $"routines {S(FrameStep.Routines):0.0}, systems {S(FrameStep.SystemsUpdate):0.0}, late {S(FrameStep.LateUpdates) + S(FrameStep.SystemsLateUpdate):0.0}, " +
                              $"draw {S(FrameStep.Draw):0.0} (world {c.WorldMs:0.0}: merge {c.MergeMs:0.0}, uploads {c.UploadMs:0.0}), end {S(FrameStep.EndOfFrame):0.0}, destroys {S(FrameStep.Destroys):0.0}, " +
                              $"input {S(FrameStep.Input) + S(FrameStep.Scenes) + S(FrameStep.EarlyUpdate):0.0}; next 10 worst {after:0.0}");
        }
        Console.WriteLine($"gen2 collections (frame, why; levels change every {changeEvery} frames): {gc.Report(FrameAt)}");
        if (Environment.GetEnvironmentVariable("GAMEBENCH_LARGE") == "1") { Console.WriteLine("large-object allocations (sampled): " + gc.LargeReport()); Console.WriteLine("gen1 and gen2 collections: " + gc.PromotionReport()); Console.WriteLine("small objects in level-change frames (sampled): " + gc.SmallReport()); }
        Console.WriteLine($"in play: {gen2} gen2 collections, {bytes / Math.Max(1, n - 1) / 1024.0:0.0} kB allocated a frame on average; peak resident memory {PeakMb():0} MB, " +
                          $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0} MB ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0} MB committed)");
        AllocationSplit("all threads", frameBytes, changeEvery);
        AllocationSplit("main thread", frameBytesMain, changeEvery);
        return 0;
    }

    /// <summary>The collections of one generation in play (frames 1 on): how many, their longest pause,
    /// and each one's frame, pause and the frame's whole time (gen0 only when there are a few).</summary>
    private static string Pauses(double[] pauseMs, int[] depth, double[] times, int gen)
    {
        var frames = Enumerable.Range(1, depth.Length - 1).Where(i => depth[i] == gen).ToList();
        if (frames.Count == 0) return $"0 gen{gen}";
        string head = $"{frames.Count} gen{gen} (longest pause {frames.Max(i => pauseMs[i]):0.0} ms)";
        // young collections are listed while they are few (they fall where the collector's allowance runs out, or where the window paces them)
        return gen == 0 && frames.Count > 12 ? head : head + ": " + string.Join(", ", frames.Select(i => $"frame {i} pause {pauseMs[i]:0.0} of {times[i]:0.0} ms"));
    }

    /// <summary>Where the minute's allocations fall (all threads, or the main thread's own): the level-change frames, the two
    /// seconds after each change (or the start: the level's work made ahead, its ads), and the steady
    /// frames of play past those. All threads include the bench's own listener to the runtime's
    /// collection events (<see cref="GcWatch"/>), whose dispatch thread allocates about 2 kB a frame
    /// (measured with the listener switched off: 54 bytes a frame in steady play, all threads).</summary>
    private static void AllocationSplit(string who, long[] frameBytes, int changeEvery)
    {
        const int after = 120;
        long atChange = 0, soon = 0, steady = 0;
        int changeFrames = 0, soonFrames = 0, steadyFrames = 0, steadyAllocating = 0;
        for (int i = 1; i < frameBytes.Length; i++)
        {
            int since = i % changeEvery;
            if (since == 0) { atChange += frameBytes[i]; changeFrames++; }
            else if (since <= after) { soon += frameBytes[i]; soonFrames++; }
            else { steady += frameBytes[i]; steadyFrames++; if (frameBytes[i] != 0) steadyAllocating++; }
        }
        Console.WriteLine($"allocated ({who}): {atChange / Math.Max(1, changeFrames) / 1048576.0:0.0} MB a level-change frame ({changeFrames}), " +
                          $"{soon / Math.Max(1, soonFrames) / 1024.0:0.0} kB a frame in the {after} frames after a change or the start ({soonFrames}), " +
                          $"{steady / (double)Math.Max(1, steadyFrames):0} bytes a frame in steady play ({steadyFrames} frames, {steadyAllocating} of them allocating)");
    }

    private sealed record Change(int Frame, int Level, double Ms, double CallMs, double BuildMs, double[] Steps, double WorldMs, double MergeMs, double UploadMs);

    /// <summary>Wraps each level's template so the time its tree takes to build is reported.</summary>
    private static void TimeLevelBuilds(Runtime rt, int levels, Action<double> built)
    {
        string prefix = LevelManager.I?.prefabName ?? Game.Levels.LevelTemplates.DefaultPrefix;
        for (int i = 0; i < levels; i++)
        {
            string path = Game.Levels.LevelTemplates.ResourcePath(prefix, i);
            var inner = rt.Resources.Load(path);
            if (inner is null) continue;
            rt.Resources.Register(path, () =>
            {
                long t0 = Stopwatch.GetTimestamp();
                var root = inner.BuildDetached();
                built(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                return root;
            });
        }
    }

    /// <summary>The processor time of the main thread so far (it issues every draw; the software
    /// GL's own threads rasterise), from /proc, in ms; 0 where there is no /proc.</summary>
    private static double MainThreadMs()
    {
        try
        {
            var stat = File.ReadAllText($"/proc/self/task/{Environment.ProcessId}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // fields 14 and 15 (utime, stime), counted from the state field (3), in ticks of 1/100 s
            return (long.Parse(f[11]) + long.Parse(f[12])) * 1000.0 / 100.0;
        }
        catch (IOException) { return 0; }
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

        public GlStatistics? Stats;

        private void Drawn(int layer)
        {
            Stats?.Layer(layer, LayerMs.Length);
            long now = Stopwatch.GetTimestamp();
            if (layer >= 0) LayerMs[layer] += Stopwatch.GetElapsedTime(_t0, now).TotalMilliseconds;
            _t0 = now;
        }
    }
}
