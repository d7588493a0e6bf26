using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Raylib.World;
using Engine.Raylib;
using Engine.Raylib.Ui;

namespace WorldBench;

/// <summary>
/// Frame cost of the world side. Builds the city scene in the engine and runs it in a window
/// (540 x 960 by default, under a virtual display), then draws the same geometry with a plain
/// Raylib-cs loop, and prints the median frame times side by side, their ratio and the managed
/// bytes the engine allocates per steady-state frame.
///   dotnet run -c Release --project bench/WorldBench -- [--frames N] [--screenshot file.png]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 600, warm = 120;
        string? shot = null;
        bool audio = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
            else if (args[i] == "--audio") audio = true;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("WorldBench needs a display: run it under xvfb-run -a -s \"-screen 0 540x960x24\"");
            return 1;
        }

        var rt = new Runtime();
        rt.MakeCurrent();
        Camera? cam = null;
        rt.Scenes.AddToBuild("City", s => cam = CityScene.Build(s, preview: shot is not null));
        var layer = new WorldLayer();
        // the engine: one full frame (updates, physics, animation, particles, drawing) through the
        // window host's own draw step; the UI layer only shows the preview of a screenshot run
        IRaylibLayer[] layers = shot is null ? [layer] : [layer, new UiLayer()];
        var window = new WindowHost(rt, new WindowOptions { Title = "World bench", Uncapped = true }, layers);
        window.Open();
        int w = window.Width, h = window.Height;
        rt.Scenes.Load("City");
        var engineTimes = new double[frames];
        var sw = new Stopwatch();
        var plain = new PlainLoop(rt, cam!);
        var plainTimes = new double[frames];
        // warm both up, then alternate blocks of frames so drift (clocks, caches) hits both alike
        for (int f = 0; f < warm; f++) { window.Step(1.0 / 60.0); plain.Frame(w, h, f / 60f); }
        const int block = 50;
        int e = 0, p = 0;
        long engineBytes = 0;
        while (e < frames || p < frames)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < block && e < frames; k++, e++)
            {
                if (shot is not null && e == frames - 1) window.SaveNextFrame(shot);
                sw.Restart();
                window.Step(1.0 / 60.0);
                engineTimes[e] = sw.Elapsed.TotalMilliseconds;
            }
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            for (int k = 0; k < block && p < frames; k++, p++)
            {
                sw.Restart();
                plain.Frame(w, h, p / 60f);
                plainTimes[p] = sw.Elapsed.TotalMilliseconds;
            }
        }
        int drawCalls = layer.DrawCalls;
        plain.Unload();
        if (audio) AudioCheck(rt, window);
        window.Close();

        // the same scene once more through the game's own window host, uncapped
        var timer = new FrameTimer();
        rt.TargetFrameRate = 100000;
        var hostLayer = new WorldLayer();
        var host = new Engine.Raylib.WindowHost(rt, new Engine.Raylib.WindowOptions { Frames = warm + frames, ScreenshotPath = shot is null ? null : Path.ChangeExtension(shot, ".host.png") }, new Engine.Raylib.IRaylibLayer[] { hostLayer, timer });
        timer.warm = warm;
        host.Open();
        host.Run();
        host.Close();

        double em = Median(engineTimes), pm = Median(plainTimes);
        Console.WriteLine($"world bench: {CityScene.Buildings} buildings, {CityScene.People} people, {w}x{h}, {frames} frames, {drawCalls} draw calls a frame");
        Console.WriteLine($"engine median frame: {em:0.000} ms");
        Console.WriteLine($"plain raylib median frame: {pm:0.000} ms");
        Console.WriteLine($"engine / plain: {em / pm:0.000}");
        Console.WriteLine($"managed bytes per steady-state frame: {(double)engineBytes / frames:0.0}");
        Console.WriteLine($"in the window host: median frame {timer.Median():0.000} ms, managed bytes per frame {timer.BytesPerFrame:0.0} (host included), {hostLayer.DrawCalls} draw calls");
        return 0;
    }

    /// <summary>Plays the music loop and a shot every few frames through the device for two seconds.</summary>
    private static void AudioCheck(Runtime rt, WindowHost window)
    {
        var backend = new Engine.Raylib.Audio.RaylibAudio();
        backend.Load(rt);
        var synth = new AudioSynth();
        var host = new Template("Sound", () => new SceneObject("Sound")).Instantiate();
        var music = host.AddComponent<AudioSource>();
        var sfx = host.AddComponent<AudioSource>();
        music.clip = synth.music; music.loop = true; music.volume = 0.5f; music.Play();
        int peak = 0;
        for (int f = 0; f < 120; f++)
        {
            if (f % 10 == 0) sfx.PlayOneShot(synth.shots[f / 10 % synth.shots.Length], 0.7f);
            window.Step(1.0 / 60.0);
            backend.Update(rt);
            peak = Math.Max(peak, backend.ActiveVoices);
        }
        Console.WriteLine($"audio: device {(backend.DeviceReady ? "ready" : "missing")}, up to {peak} voices at once, music playing: {music.isPlaying}");
        backend.Unload();
    }

    /// <summary>The last layer: times the period between two frames and counts what they allocate.</summary>
    private sealed class FrameTimer : Engine.Raylib.IRaylibLayer
    {
        public int warm;
        private readonly List<double> _times = new(4096);
        private long _last, _bytes0, _bytes1;
        private int _frame;
        public int Order => int.MaxValue;
        public void Load(Runtime runtime) { }
        public void Unload() { }
        public void Draw(Runtime runtime, int width, int height)
        {
            long now = Stopwatch.GetTimestamp();
            if (_frame == warm) _bytes0 = GC.GetAllocatedBytesForCurrentThread();
            if (_frame > warm) { _times.Add((now - _last) * 1000.0 / Stopwatch.Frequency); _bytes1 = GC.GetAllocatedBytesForCurrentThread(); }
            _last = now;
            _frame++;
        }
        public double Median() => _times.Count == 0 ? 0 : Program.Median(_times.ToArray());
        public double BytesPerFrame => _times.Count == 0 ? 0 : (double)(_bytes1 - _bytes0) / _times.Count;
    }

    internal static double Median(double[] a)
    {
        var s = (double[])a.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
