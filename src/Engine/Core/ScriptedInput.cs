using System.Globalization;

namespace Engine;

/// <summary>
/// Input from a small text script, for tests and <c>--input FILE</c>. One command a line, times in
/// game seconds, positions in pixels from the top left of the window:
/// <code>
/// # comment
/// at 1.5                 absolute time of the next commands
/// wait 0.5               move the time on
/// down X Y [finger]      press
/// move X Y [finger]      move a pressed finger
/// up [finger]            release where it is
/// tap X Y                press, release a frame later
/// drag X1 Y1 X2 Y2 S     press at 1, move to 2 over S seconds (no release)
/// key NAME               press and release a key (F9, Space, Enter, ...)
/// text abc               type characters
/// quit                   ask the game to quit
/// </code>
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private abstract record Cmd(double At);
    private sealed record Down(double At, int F, float X, float Y) : Cmd(At);
    private sealed record Move(double At, int F, float X, float Y) : Cmd(At);
    private sealed record Up(double At, int F) : Cmd(At);
    private sealed record KeyPress(double At, Key K) : Cmd(At);
    private sealed record KeyRelease(double At, Key K) : Cmd(At);
    private sealed record Text(double At, string S) : Cmd(At);
    private sealed record Quit(double At) : Cmd(At);

    private readonly List<Cmd> _cmds = new();
    private int _next;
    private readonly float[] _x = new float[2], _y = new float[2];

    public bool Finished => _next >= _cmds.Count;

    public static ScriptedInput FromFile(string path) => Parse(File.ReadAllText(path), path);

    public static ScriptedInput Parse(string script, string source = "script")
    {
        var s = new ScriptedInput();
        double t = 0;
        int lineNo = 0;
        foreach (var raw in script.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            // times are read at full precision, so a time taken from the game clock fires on its own frame
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            int Finger(int i) => p.Length > i ? int.Parse(p[i], CultureInfo.InvariantCulture) : 0;
            try
            {
                switch (p[0].ToLowerInvariant())
                {
                    case "at": t = D(1); break;
                    case "wait": t += D(1); break;
                    case "down": s._cmds.Add(new Down(t, Finger(3), F(1), F(2))); break;
                    case "move": s._cmds.Add(new Move(t, Finger(3), F(1), F(2))); break;
                    case "up": s._cmds.Add(new Up(t, Finger(1))); break;
                    case "tap":
                        s._cmds.Add(new Down(t, 0, F(1), F(2)));
                        s._cmds.Add(new Up(t + 1e-6, 0));
                        break;
                    case "drag":
                    {
                        float x1 = F(1), y1 = F(2), x2 = F(3), y2 = F(4);
                        double dur = D(5);
                        s._cmds.Add(new Down(t, 0, x1, y1));
                        const int steps = 20;
                        for (int i = 1; i <= steps; i++)
                        {
                            float k = i / (float)steps;
                            s._cmds.Add(new Move(t + dur * i / steps, 0, x1 + (x2 - x1) * k, y1 + (y2 - y1) * k));
                        }
                        t += dur;
                        break;
                    }
                    case "key":
                    {
                        if (!Enum.TryParse<Key>(p[1], true, out var k)) throw new FormatException($"unknown key '{p[1]}'");
                        s._cmds.Add(new KeyPress(t, k));
                        s._cmds.Add(new KeyRelease(t + 1e-6, k));
                        break;
                    }
                    case "text": s._cmds.Add(new Text(t, line[(line.IndexOf(' ') + 1)..])); break;
                    case "quit": s._cmds.Add(new Quit(t)); break;
                    default: throw new FormatException($"unknown command '{p[0]}'");
                }
            }
            catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or OverflowException)
            {
                throw new FormatException($"{source}:{lineNo}: {ex.Message}", ex);
            }
        }
        s._cmds.Sort((a, b) => a.At.CompareTo(b.At));
        return s;
    }

    public void Poll(IInputSink sink, double gameTime)
    {
        while (_next < _cmds.Count && _cmds[_next].At <= gameTime + 1e-9)
        {
            var c = _cmds[_next++];
            switch (c)
            {
                case Down d: _x[d.F] = d.X; _y[d.F] = d.Y; sink.PointerDown(d.F, d.X, d.Y); break;
                case Move m: _x[m.F] = m.X; _y[m.F] = m.Y; sink.PointerMove(m.F, m.X, m.Y); break;
                case Up u: sink.PointerUp(u.F, _x[u.F], _y[u.F]); break;
                case KeyPress k: sink.KeyDown(k.K); break;
                case KeyRelease k: sink.KeyUp(k.K); break;
                case Text tx: foreach (var ch in tx.S) sink.Char(ch); break;
                case Quit: App.Quit(); break;
            }
        }
    }
}
