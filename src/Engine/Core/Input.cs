using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum Key
{
    None, Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, LeftControl,
}

/// <summary>A finger on the screen. Positions are pixels with the origin at the bottom left;
/// <see cref="deltaPosition"/> is the movement since the last frame, y positive upwards.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    public Vector2 deltaPosition;
}

/// <summary>Raw pointer and key events of one frame, as a backend or a script reports them.
/// Positions here are pixels from the top left, as the window reports them.</summary>
public interface IInputSink
{
    void PointerDown(int finger, float x, float y);
    void PointerMove(int finger, float x, float y);
    void PointerUp(int finger, float x, float y);
    void KeyDown(Key key);
    void KeyUp(Key key);
    void Char(char c);
}

/// <summary>Something that reports input once per frame.</summary>
public interface IInputSource
{
    void Poll(IInputSink sink, double gameTime);
}

/// <summary>
/// Turns raw events into touches with phases. Every down and up between two frames is kept: a press
/// and release inside one frame gives Began this frame and Ended the next.
/// </summary>
public sealed class InputState : IInputSink
{
    private sealed class Finger
    {
        public int id;
        public bool down;
        public Vector2 pos, lastPos;
        public TouchPhase phase;
        public bool active;
        public bool pendingUp;     // released in the same frame as pressed
        public bool beganThisFrame;
        public bool captured;      // held by a screen overlay from its press to its release
    }

    private readonly Finger[] _fingers = [new() { id = 0 }, new() { id = 1 }];
    private readonly Touch[] _touches = new Touch[2];
    private int _touchCount;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _downThisFrame = new();
    private readonly HashSet<Key> _upThisFrame = new();
    private readonly System.Text.StringBuilder _chars = new();
    private string _typed = "";
    private readonly List<IInputSource> _sources = new();
    internal int screenHeight = 960;
    internal ScreenOverlays? overlays;

    /// <summary>The pointer in pixels from the bottom left (last known).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => _fingers[0].down;

    public void AddSource(IInputSource s) => _sources.Add(s);
    public void RemoveSource(IInputSource s) => _sources.Remove(s);
    public IReadOnlyList<IInputSource> Sources => _sources;

    /// <summary>When true (the application is paused, or a panel above the game takes the input) the game
    /// sees no touches or keys; the raw readings below still see them.</summary>
    public bool Blocked { get; set; }

    private Vector2 Flip(float x, float y) => new(x, screenHeight - y);

    public void PointerDown(int finger, float x, float y)
    {
        var f = _fingers[Math.Clamp(finger, 0, 1)];
        f.pos = Flip(x, y);
        if (finger == 0) PointerPosition = f.pos;
        if (f.down) return;
        f.down = true;
        f.lastPos = f.pos;
        f.beganThisFrame = true;
        f.pendingUp = false;
    }

    public void PointerMove(int finger, float x, float y)
    {
        var f = _fingers[Math.Clamp(finger, 0, 1)];
        f.pos = Flip(x, y);
        if (finger == 0) PointerPosition = f.pos;
    }

    public void PointerUp(int finger, float x, float y)
    {
        var f = _fingers[Math.Clamp(finger, 0, 1)];
        f.pos = Flip(x, y);
        if (finger == 0) PointerPosition = f.pos;
        if (!f.down) return;
        f.down = false;
        if (f.beganThisFrame) f.pendingUp = true;
    }

    public void KeyDown(Key key) { if (_held.Add(key)) _downThisFrame.Add(key); }
    public void KeyUp(Key key) { if (_held.Remove(key)) _upThisFrame.Add(key); }
    public void Char(char c) => _chars.Append(c);

    /// <summary>Polls every source and works out this frame's touches.</summary>
    internal void BeginFrame(double gameTime)
    {
        _downThisFrame.Clear();
        _upThisFrame.Clear();
        _chars.Clear();
        foreach (var f in _fingers)
            if (f.active && (f.phase == TouchPhase.Ended || f.phase == TouchPhase.Canceled)) f.active = false;

        for (int i = 0; i < _sources.Count; i++) _sources[i].Poll(this, gameTime);
        _typed = _chars.Length == 0 ? "" : _chars.ToString();

        _touchCount = 0;
        foreach (var f in _fingers)
        {
            if (f.beganThisFrame)
            {
                f.active = true;
                f.phase = TouchPhase.Began;
                f.beganThisFrame = false;
                f.lastPos = f.pos;
                // a press on a banner belongs to the banner: the game never sees that finger
                f.captured = !Blocked && overlays is not null && overlays.TryCapture(f.id, f.pos);
            }
            else if (f.active)
            {
                if (f.pendingUp || !f.down) { f.phase = TouchPhase.Ended; f.pendingUp = false; }
                else f.phase = f.pos != f.lastPos ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            if (!f.active) continue;
            if (f.captured)
            {
                if (f.phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    f.captured = false;
                    overlays!.Release(f.id, f.pos, tap: f.phase == TouchPhase.Ended && !Blocked);
                }
                f.lastPos = f.pos;
                continue;
            }
            _touches[_touchCount++] = new Touch
            {
                fingerId = f.id,
                phase = f.phase,
                position = f.pos,
                deltaPosition = f.phase == TouchPhase.Began ? Vector2.Zero : f.pos - f.lastPos,
            };
            f.lastPos = f.pos;
        }
    }

    public int TouchCount => Blocked ? 0 : _touchCount;
    public Touch GetTouch(int index) => _touches[index];
    public bool GetKeyDown(Key k) => !Blocked && _downThisFrame.Contains(k);
    public bool GetKeyUp(Key k) => !Blocked && _upThisFrame.Contains(k);
    public bool GetKey(Key k) => !Blocked && _held.Contains(k);
    public string TypedText => Blocked ? "" : _typed;

    /// <summary>Raw touches even while blocked (the ad presenter reads these).</summary>
    public int RawTouchCount => _touchCount;
    public bool RawKeyDown(Key k) => _downThisFrame.Contains(k);
}

/// <summary>Static access to the current game's input.</summary>
public static class Input
{
    public static int touchCount => Runtime.Current.Input.TouchCount;
    public static Touch GetTouch(int i) => Runtime.Current.Input.GetTouch(i);
    public static bool GetKeyDown(Key k) => Runtime.Current.Input.GetKeyDown(k);
    public static bool GetKey(Key k) => Runtime.Current.Input.GetKey(k);
    public static bool GetKeyUp(Key k) => Runtime.Current.Input.GetKeyUp(k);
    public static string TypedText => Runtime.Current.Input.TypedText;
    public static Vector2 PointerPosition => Runtime.Current.Input.PointerPosition;
}
