using System.Diagnostics;
using Engine;
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

/// <summary>
/// Runs the game in a native window: polls the mouse and keys into the engine's input, runs one
/// engine frame per window frame and draws the layers in order. Every raylib call stays on the
/// thread that opened the window.
/// </summary>
public sealed class WindowHost
{
    private readonly Runtime _rt;
    private readonly WindowOptions _opt;
    private readonly List<IRaylibLayer> _layers;
    private readonly RaylibInput _input = new();
    private bool _focused = true, _minimized;
    private bool _lastFrame;
    private readonly Action _draw;

    private readonly WindowOpener? _opener;

    public WindowHost(Runtime rt, WindowOptions options, IEnumerable<IRaylibLayer> layers)
        : this(rt, options, layers, null) { }

    /// <summary>A host that takes over the window <paramref name="opener"/> is opening (made with the
    /// same <paramref name="options"/>).</summary>
    public WindowHost(Runtime rt, WindowOptions options, IEnumerable<IRaylibLayer> layers, WindowOpener? opener)
    {
        NativeHeap.KeepCompact();
        _rt = rt;
        _opt = options;
        _opener = opener;
        // the window is on its way: whatever the game sets up before it is open knows it will be seen
        if (opener?.Opening == true) rt.HasWindow = true;
        // by drawing order; layers of the same order keep the order they came in (an insertion sort:
        // a handful of layers, and no sorting machinery to load before the first frame)
        _layers = new List<IRaylibLayer>(layers);
        for (int i = 1; i < _layers.Count; i++)
        {
            var l = _layers[i];
            int j = i - 1;
            for (; j >= 0 && _layers[j].Order > l.Order; j--) _layers[j + 1] = _layers[j];
            _layers[j + 1] = l;
        }
        _draw = Draw; // one delegate for the whole run: nothing is allocated per frame
    }

    /// <summary>True when a display is there to open a window on (opening one without it kills the process).</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window before the game boots, so layers can load GPU resources.</summary>
    public void Open()
    {
        if (_opener?.TakeOver() != true) InitWindow(_opt);
        Raylib_cs.Raylib.SetExitKey(RKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(_opt.Uncapped ? 0 : _rt.TargetFrameRate);
        _rt.Device.ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        _rt.Device.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
        _rt.HasWindow = true;
        _rt.Input.AddSource(_input);
        foreach (var l in _layers)
        {
            try { l.Load(_rt); }
            catch (Exception ex) { Log.Error($"Window: the layer {l.GetType().Name} could not load: {ex.Message}"); }
        }
    }

    /// <summary>Makes the window and its GL context current on the calling thread.</summary>
    internal static void InitWindow(WindowOptions o)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(o.Uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(o.Width, o.Height, o.Title);
    }

    /// <summary>Runs frames until the window closes, the game quits or a frame/second budget ends.
    /// Returns the number of frames drawn.</summary>
    public long Run()
    {
        long frames = 0;
        int fps = _rt.TargetFrameRate;
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!Raylib_cs.Raylib.WindowShouldClose() && !_rt.QuitRequested)
        {
            if (_rt.TargetFrameRate != fps) { fps = _rt.TargetFrameRate; if (!_opt.Uncapped) Raylib_cs.Raylib.SetTargetFPS(fps); }
            double now = clock.Elapsed.TotalSeconds;
            double dt = frames == 0 ? 1.0 / Math.Max(1, fps) : now - last;
            last = now;

            _rt.Device.ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
            _rt.Device.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
            TrackFocus();

            _lastFrame = (_opt.Frames > 0 && frames + 1 >= _opt.Frames) ||
                         (_opt.Seconds > 0 && _rt.GameTime + Math.Min(dt, Time.MaxDelta) >= _opt.Seconds) ||
                         RunBudget.RealTimeIsUp(_opt.Seconds, _rt.RealTime + dt, _rt.GameTime);
            _rt.RunFrame(dt, _draw);
            frames++;
            if (frames == 1)
            {
                // every program the layers draw with was made as they loaded; a run that ends
                // here has nothing to gain from it (a few milliseconds)
                if (!_lastFrame) ShaderCompiler.Release();
                AfterFirstFrame?.Invoke();
            }
            if (_lastFrame) break;
        }
        _rt.Shutdown();
        return frames;
    }

    /// <summary>One engine frame of <paramref name="dt"/> seconds, drawn as the window draws it: the
    /// fixed-step loop of benchmarks and tools that pace themselves (no input focus or budget checks).</summary>
    public void Step(double dt) => _rt.RunFrame(dt, _draw);

    /// <summary>Called once, when the first frame has been drawn (work the first frame does not need).</summary>
    public Action? AfterFirstFrame { get; set; }

    /// <summary>Saves the next frame drawn as a PNG.</summary>
    public void SaveNextFrame(string path) => _nextShot = path;

    /// <summary>Called after each layer has drawn, with its index in <see cref="Layers"/>, and with -1
    /// before the first (benchmarks time the layers with it).</summary>
    public Action<int>? LayerDrawn { get; set; }

    /// <summary>The layers in drawing order.</summary>
    public IReadOnlyList<IRaylibLayer> Layers => _layers;

    /// <summary>The window's size in pixels.</summary>
    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();

    private string? _nextShot;

    private void Draw()
    {
        bool lastFrame = _lastFrame;
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
        var drawn = LayerDrawn;
        drawn?.Invoke(-1);
        for (int i = 0; i < _layers.Count; i++)
        {
            try { _layers[i].Draw(_rt, w, h); }
            catch (Exception ex) { Log.Exception(ex); }
            drawn?.Invoke(i);
        }
        if (_nextShot is { } next) { SaveScreenshot(next); _nextShot = null; }
        else if (lastFrame && _opt.ScreenshotPath is not null) SaveScreenshot(_opt.ScreenshotPath);
        Raylib_cs.Raylib.EndDrawing();
        World.CollectionPacing.FrameShown();
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib_cs.Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = Raylib_cs.Raylib.ExportImage(img, full);
        Raylib_cs.Raylib.UnloadImage(img);
        if (ok) Log.Info($"Window: screenshot saved to {full}");
        else Log.Error($"Window: the screenshot could not be written to {full}");
    }

    /// <summary>Focus loss and minimising put the game in the background, as a phone switching apps does.</summary>
    private void TrackFocus()
    {
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        bool minimized = Raylib_cs.Raylib.IsWindowMinimized();
        if (focused == _focused && minimized == _minimized) return;
        bool wasBackground = !_focused || _minimized;
        _focused = focused;
        _minimized = minimized;
        bool background = !_focused || _minimized;
        if (background != wasBackground) _rt.SetPaused(background);
    }

    public void Close()
    {
        foreach (var l in _layers)
        {
            try { l.Unload(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        Raylib_cs.Raylib.CloseWindow();
        foreach (var l in _layers) if (l is Audio.RaylibAudio audio) audio.WaitClosed();
    }
}
