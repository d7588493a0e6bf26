/*
 * Translates raylib's mouse and keyboard state into events on the engine's input sink, once per
 * Poll. Each poll compares the pointer with the position kept from the one before, reports both
 * mouse buttons as fingers, then goes through the key table and finally empties the queue of typed
 * characters. Keys and characters are separate streams, so typing a letter can yield both.
 */
using Engine;
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

/// <summary>The mouse as touches (left button = finger 0, right button = a second finger) and the keyboard.</summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Two raylib keys may share one engine key: both Enter keys report Enter, each with its own
    /// down and up.
    /// </summary>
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
        // Counts on both enums numbering their letters in a row, so i = 2 pairs C with C; the
        // digits and F1 to F12 below rely on the same.
        for (int i = 0; i < 26; i++) list.Add(((RKey)((int)RKey.A + i), (Engine.Key)((int)Engine.Key.A + i)));
        for (int i = 0; i < 10; i++) list.Add(((RKey)((int)RKey.Zero + i), (Engine.Key)((int)Engine.Key.D0 + i)));
        for (int i = 0; i < 12; i++) list.Add(((RKey)((int)RKey.F1 + i), (Engine.Key)((int)Engine.Key.F1 + i)));
        return list.ToArray();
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
        // Takes characters until raylib returns 0, so several typed within one frame all arrive.
        // Control codes below 32 are skipped, as are code points from 0x10000 up, which do not fit
        // in one char: 0x1F600 is dropped.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c >= 32 && c < 0x10000) sink.Char((char)c);
    }

    private static void Finger(IInputSink sink, int id, MouseButton b, float x, float y, bool moved)
    {
        // A press carries its own position, so no move is sent with it. Finger 0 also moves with
        // no button held, as a hovering mouse does; finger 1 exists only while the right button is
        // down.
        if (Raylib_cs.Raylib.IsMouseButtonPressed(b)) sink.PointerDown(id, x, y);
        else if (moved && (id == 0 || Raylib_cs.Raylib.IsMouseButtonDown(b))) sink.PointerMove(id, x, y);
        if (Raylib_cs.Raylib.IsMouseButtonReleased(b)) sink.PointerUp(id, x, y);
    }
}
