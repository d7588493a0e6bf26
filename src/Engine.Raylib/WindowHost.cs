using System.Diagnostics;
using Engine;
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

public sealed class WindowOptions
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "Sniper";
    /// <summary>Quit after this many frames (0 = run until closed).</summary>
    public long Frames;
    /// <summary>Quit after this many game seconds (0 = run until closed).</summary>
    public double Seconds;
    /// <summary>Save the last frame here as a PNG.</summary>
    public string? ScreenshotPath;
    /// <summary>The key that toggles the forced offline state at run time.</summary>
    public Engine.Key OfflineKey = Engine.Key.F9;
}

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

    public WindowHost(Runtime rt, WindowOptions options, IEnumerable<IRaylibLayer> layers)
    {
        _rt = rt;
        _opt = options;
        _layers = layers.OrderBy(l => l.Order).ToList();
        _draw = Draw; // one delegate for the whole run: nothing is allocated per frame
    }

    /// <summary>Every layer the backend offers (world, UI, particles, audio), each made with its
    /// parameterless constructor.</summary>
    public static List<IRaylibLayer> DiscoverLayers()
    {
        var list = new List<IRaylibLayer>();
        foreach (var t in typeof(IRaylibLayer).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IRaylibLayer).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            list.Add((IRaylibLayer)Activator.CreateInstance(t)!);
        }
        return list;
    }

    /// <summary>True when a display is there to open a window on (opening one without it kills the process).</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window before the game boots, so layers can load GPU resources.</summary>
    public void Open()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(_opt.Width, _opt.Height, _opt.Title);
        Raylib_cs.Raylib.SetExitKey(RKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(_rt.TargetFrameRate);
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
            if (_rt.TargetFrameRate != fps) { fps = _rt.TargetFrameRate; Raylib_cs.Raylib.SetTargetFPS(fps); }
            double now = clock.Elapsed.TotalSeconds;
            double dt = frames == 0 ? 1.0 / Math.Max(1, fps) : now - last;
            last = now;

            _rt.Device.ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
            _rt.Device.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
            TrackFocus();
            if (_input.WasPressed(_opt.OfflineKey))
            {
                _rt.Device.ForcedOffline = !_rt.Device.ForcedOffline;
                Log.Info($"Device: network {(_rt.Device.ForcedOffline ? "offline" : "online")} (F9)");
            }

            _lastFrame = (_opt.Frames > 0 && frames + 1 >= _opt.Frames) ||
                         (_opt.Seconds > 0 && _rt.GameTime + Math.Min(dt, Time.MaxDelta) >= _opt.Seconds);
            _rt.RunFrame(dt, _draw);
            frames++;
            if (_lastFrame) break;
        }
        _rt.Shutdown();
        return frames;
    }

    private void Draw()
    {
        bool lastFrame = _lastFrame;
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
        foreach (var l in _layers)
        {
            try { l.Draw(_rt, w, h); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (lastFrame && _opt.ScreenshotPath is not null) SaveScreenshot(_opt.ScreenshotPath);
        Raylib_cs.Raylib.EndDrawing();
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
    }
}

/// <summary>The mouse as touches (left button = finger 0, right button = a second finger) and the keyboard.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (RKey rk, Engine.Key k)[] Keys = BuildKeys();
    private readonly HashSet<Engine.Key> _pressedThisPoll = new();
    private bool _first = true;
    private float _lastX, _lastY;

    private static (RKey, Engine.Key)[] BuildKeys()
    {
        var list = new List<(RKey, Engine.Key)>
        {
            (RKey.Space, Engine.Key.Space), (RKey.Enter, Engine.Key.Enter), (RKey.KpEnter, Engine.Key.Enter),
            (RKey.Escape, Engine.Key.Escape), (RKey.Backspace, Engine.Key.Backspace), (RKey.Tab, Engine.Key.Tab),
            (RKey.Left, Engine.Key.Left), (RKey.Right, Engine.Key.Right), (RKey.Up, Engine.Key.Up), (RKey.Down, Engine.Key.Down),
            (RKey.LeftShift, Engine.Key.LeftShift), (RKey.LeftControl, Engine.Key.LeftControl),
        };
        for (int i = 0; i < 26; i++) list.Add(((RKey)((int)RKey.A + i), (Engine.Key)((int)Engine.Key.A + i)));
        for (int i = 0; i < 10; i++) list.Add(((RKey)((int)RKey.Zero + i), (Engine.Key)((int)Engine.Key.D0 + i)));
        for (int i = 0; i < 12; i++) list.Add(((RKey)((int)RKey.F1 + i), (Engine.Key)((int)Engine.Key.F1 + i)));
        return list.ToArray();
    }

    public bool WasPressed(Engine.Key k)
    {
        foreach (var (rk, key) in Keys)
            if (key == k) return Raylib_cs.Raylib.IsKeyPressed(rk);
        return false;
    }

    public void Poll(IInputSink sink, double gameTime)
    {
        float x = Raylib_cs.Raylib.GetMouseX(), y = Raylib_cs.Raylib.GetMouseY();
        // report the mouse only when it does something, so a scripted finger is not dragged back to
        // wherever the real pointer rests (the first frame's delta is the whole position: skip it)
        bool moved = !_first && (x != _lastX || y != _lastY);
        _first = false;
        _lastX = x; _lastY = y;
        Finger(sink, 0, MouseButton.Left, x, y, moved);
        Finger(sink, 1, MouseButton.Right, x, y, moved);
        foreach (var (rk, k) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(rk)) sink.KeyDown(k);
            if (Raylib_cs.Raylib.IsKeyReleased(rk)) sink.KeyUp(k);
        }
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c >= 32 && c < 0x10000) sink.Char((char)c);
    }

    private static void Finger(IInputSink sink, int id, MouseButton b, float x, float y, bool moved)
    {
        if (Raylib_cs.Raylib.IsMouseButtonPressed(b)) sink.PointerDown(id, x, y);
        else if (moved && (id == 0 || Raylib_cs.Raylib.IsMouseButtonDown(b))) sink.PointerMove(id, x, y);
        if (Raylib_cs.Raylib.IsMouseButtonReleased(b)) sink.PointerUp(id, x, y);
    }
}
