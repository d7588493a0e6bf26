using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Game;

/// <summary>
/// The game in a real window (540 x 960, under a virtual display): a level standing in play,
/// drawn by every layer with no frame-rate cap, and the median and 90th-percentile frame.
///   xvfb-run -a -s "-screen 0 540x960x24" dotnet run -c Release --project bench/GameBench -- --window [--level N] [--frames N] [--screenshot file.png]
/// </summary>
internal static class WindowRun
{
    public static int Run(string[] args)
    {
        int level = 9, frames = 600, warm = 180;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--level" && i + 1 < args.Length) level = int.Parse(args[++i]);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
        }
        if (!WindowHost.HasDisplay()) { Console.Error.WriteLine("no display: run under xvfb-run"); return 1; }

        Log.ToConsole = false;
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.MakeCurrent();
        var layers = WindowHost.DiscoverLayers().OrderBy(l => l.Order).ToList();
        var host = new WindowHost(rt, new WindowOptions(), layers);
        host.Open();
        Raylib_cs.Raylib.SetTargetFPS(0); // measure the work, not the wait
        PrefData.IDLevelKillAll = level;
        GameBoot.Configure(rt, null, null, loadingScene: false);
        rt.Boot(typeof(GameBoot).Assembly);

        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        bool save = false;
        var layerMs = new double[layers.Count]; // time spent handing each layer's work to the GPU
        void Draw()
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
            for (int i = 0; i < layers.Count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                layers[i].Draw(rt, w, h);
                layerMs[i] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            if (save && shot is not null) Raylib_cs.Raylib.TakeScreenshot(Path.GetFullPath(shot));
            Raylib_cs.Raylib.EndDrawing();
        }
        const double dt = 1.0 / 60.0;
        for (int i = 0; i < warm; i++) rt.RunFrame(dt, Draw);
        var times = new double[frames];
        Array.Clear(layerMs);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.RunFrame(dt, Draw);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Console.WriteLine("drawing on the main thread, ms a frame: " + string.Join(", ", layers.Select((l, i) => $"{l.GetType().Name} {layerMs[i] / frames:0.00}")) + $"; mean frame {times.Average():0.00} ms");
        save = true;
        rt.RunFrame(dt, Draw);
        Array.Sort(times);
        var world = layers.OfType<Engine.Raylib.World.WorldLayer>().FirstOrDefault();
        Console.WriteLine($"window {w}x{h}, level {level + 1}: median frame {times[frames / 2]:0.00} ms, 90th percentile {times[frames * 9 / 10]:0.00} ms over {frames} frames; world draw calls {world?.DrawCalls}, static batches {world?.BatchCount}");
        rt.Shutdown();
        host.Close();
        return 0;
    }
}
