using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Opens the window on a helper thread, so the thread that will run the game can go on with its own
/// start-up meanwhile (making the window and its GL context is the longest single step of a start).
/// When the window is open the helper lets go of the GL context and <see cref="TakeOver"/> makes it
/// current on the calling thread, which from then on is the window's thread for every raylib call.
/// Only where the context can be handed over like that (X11 with GLX); anywhere else, or when a step
/// of the hand-over fails, nothing is left open and the host opens the window on its own thread as
/// before.
/// </summary>
public sealed partial class WindowOpener
{
    private readonly Thread? _thread;
    private readonly ManualResetEventSlim _checked = new();
    private bool _canHandOver;
    private nint _display, _context;
    private nuint _draw, _read;
    private bool _handed;
    private bool _taken;

    private WindowOpener(WindowOptions options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        _thread = new Thread(() =>
        {
            _canHandOver = CanHandOver();
            _checked.Set();
            if (_canHandOver) OpenHere(options);
        }) { Name = "Window opener", IsBackground = true };
        _thread.Start();
    }

    /// <summary>True while the window is being opened on the helper thread (false where the context
    /// cannot be handed over: the host opens the window itself).</summary>
    public bool Opening
    {
        get
        {
            if (_thread is null || _taken) return false;
            _checked.Wait();
            return _canHandOver;
        }
    }

    /// <summary>Starts opening the window for <paramref name="options"/>; give the opener to the
    /// <see cref="WindowHost"/>, whose <see cref="WindowHost.Open"/> takes the window over.</summary>
    public static WindowOpener Begin(WindowOptions options)
    {
        NativeHeap.KeepCompact(); // before the window and the GL driver allocate
        return new(options);
    }

    // an X11 display (checked by the constructor) and a GL library that speaks GLX: the only place
    // the hand-over is known to work; looked at on the helper thread, which opens the window next
    private static bool CanHandOver()
    {
        if (!NativeLibrary.TryLoad(Glx.Library, out var gl)) return false;
        bool ok = NativeLibrary.TryGetExport(gl, "glXMakeContextCurrent", out _) &&
                  NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out _);
        NativeLibrary.Free(gl);
        return ok;
    }

    private void OpenHere(WindowOptions o)
    {
        try
        {
            WindowHost.InitWindow(o);
            _display = Glx.glXGetCurrentDisplay();
            _context = Glx.glXGetCurrentContext();
            _draw = Glx.glXGetCurrentDrawable();
            _read = Glx.glXGetCurrentReadDrawable();
            if (_display != 0 && _context != 0 && _draw != 0 &&
                Glx.glXMakeContextCurrent(_display, 0, 0, 0) != 0)
            {
                _handed = true;
                return;
            }
            // not a context this thread can let go of: close it here, the host opens its own
            Raylib_cs.Raylib.CloseWindow();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>Waits for the window and makes its GL context current on this thread. False when
    /// there is no window to take (the caller opens one itself).</summary>
    internal bool TakeOver()
    {
        if (_taken || _thread is null) return false;
        _taken = true;
        _thread.Join();
        if (!_handed) return false;
        if (Glx.glXMakeContextCurrent(_display, _draw, _read, _context) != 0) return true;
        // the context let go of but not taken: drop that window, the caller opens a fresh one
        Raylib_cs.Raylib.CloseWindow();
        return false;
    }

    /// <summary>Closes the window when the run ends before a host took it over.</summary>
    public void Abandon()
    {
        if (TakeOver()) Raylib_cs.Raylib.CloseWindow();
    }

    private static partial class Glx
    {
        public const string Library = "libGL.so.1";

        [LibraryImport(Library)] public static partial nint glXGetCurrentDisplay();
        [LibraryImport(Library)] public static partial nint glXGetCurrentContext();
        [LibraryImport(Library)] public static partial nuint glXGetCurrentDrawable();
        [LibraryImport(Library)] public static partial nuint glXGetCurrentReadDrawable();
        [LibraryImport(Library)] public static partial int glXMakeContextCurrent(nint display, nuint draw, nuint read, nint context);
    }
}
