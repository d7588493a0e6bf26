using Engine.UI;

namespace Engine.Raylib.Ui;

/// <summary>
/// The codepoints the text faces are drawn with, and the faces drawn again off the main thread when a
/// label shows one they lack. Drawing a face's glyphs takes tens of milliseconds, so the frame that
/// notices a new codepoint only starts the drawing; labels keep drawing with the faces they have (a
/// missing glyph shows as '?') until a later frame finds the drawing done and takes the new faces.
/// </summary>
internal sealed class GlyphRedraw<T> where T : class
{
    private readonly int[] _baseSet;
    private readonly Func<int[], T?> _draw;
    private readonly Action<T> _free;
    private readonly HashSet<int> _have = new();
    private int _version = -1;
    private Task<T?>? _drawing;
    private int[] _drawingSet = [];

    /// <param name="draw">Draws the faces for a set of codepoints; runs on a worker, null when it fails.</param>
    /// <param name="free">Lets go of faces drawn for a set that nobody took.</param>
    public GlyphRedraw(int[] baseSet, Func<int[], T?> draw, Action<T> free)
    {
        _baseSet = baseSet;
        _draw = draw;
        _free = free;
    }

    /// <summary>Whether faces are being drawn for a larger set now.</summary>
    public bool Drawing => _drawing is not null;

    /// <summary>The set to load the faces with now: the base set, then every codepoint a label has
    /// shown. Taken as the faces' set from here on.</summary>
    public int[] LoadSet()
    {
        _version = TextRegistry.Version;
        var set = With(TextRegistry.Snapshot());
        Have(set);
        return set;
    }

    /// <summary>Called once a frame. True when a drawing begun in an earlier frame is done: then
    /// <paramref name="drawn"/> (null if the drawing failed) is for <paramref name="set"/>, which is
    /// the faces' set from here on, and the caller owns what was drawn. Costs a comparison unless a
    /// label showed something new.</summary>
    public bool Poll(out T? drawn, out int[] set)
    {
        drawn = null;
        set = [];
        bool done = false;
        if (_drawing is { } d)
        {
            if (!d.IsCompleted) return false;
            _drawing = null;
            drawn = d.IsCompletedSuccessfully ? d.Result : null;
            if (d.Exception is { } ex) Log.Warning($"UI: drawing the text faces failed ({ex.InnerException?.Message ?? ex.Message})");
            set = _drawingSet;
            Have(set);
            done = true;
        }
        int v = TextRegistry.Version;
        if (v == _version) return done;
        _version = v;
        var seen = TextRegistry.Snapshot();
        foreach (var cp in seen)
        {
            if (_have.Contains(cp)) continue;
            var next = With(seen);
            Log.Info($"UI: drawing the text faces again for {next.Length - _have.Count} more codepoints (U+{cp:X4} first)");
            _drawingSet = next;
            _drawing = Task.Run(() => _draw(next));
            break;
        }
        return done;
    }

    /// <summary>Waits for a drawing under way and lets go of what it drew (the faces are unloaded).</summary>
    public void Cancel()
    {
        if (_drawing is not { } d) return;
        _drawing = null;
        try
        {
            if (d.Result is { } drawn) _free(drawn);
        }
        catch (AggregateException) { }
    }

    private void Have(int[] set)
    {
        _have.Clear();
        foreach (var c in set) _have.Add(c);
    }

    private int[] With(int[] seen)
    {
        var set = new HashSet<int>(_baseSet);
        foreach (var cp in seen) set.Add(cp);
        return set.ToArray();
    }
}
