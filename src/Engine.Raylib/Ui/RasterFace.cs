using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>
/// A face's glyphs drawn into an atlas image on the CPU, the way raylib's own font loading does it,
/// so it can be done on another thread before the window exists; <see cref="Upload"/> makes the
/// texture on the window's thread and hands the font over.
/// </summary>
internal sealed unsafe class RasterFace
{
    private readonly string _path;
    private readonly int _size;
    private readonly int[] _codepoints;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Raylib_cs.Image _atlas;
    private const int Padding = 4; // raylib's padding around each glyph of a TTF atlas

    private RasterFace(string path, int size, int[] codepoints) { _path = path; _size = size; _codepoints = codepoints; }

    /// <summary>Null when the file cannot be read or drawn (the normal load then reports it).</summary>
    public static RasterFace? Draw(string path, int size, int[] codepoints)
    {
        var face = new RasterFace(path, size, codepoints);
        int len = 0;
        byte* data = Raylib_cs.Raylib.LoadFileData(path, ref len);
        if (data is null) return null;
        fixed (int* cps = codepoints)
            face._glyphs = Raylib_cs.Raylib.LoadFontData(data, len, size, cps, codepoints.Length, FontType.Default);
        Raylib_cs.Raylib.UnloadFileData(data);
        if (face._glyphs is null) return null;
        Rectangle* recs = null;
        face._atlas = Raylib_cs.Raylib.GenImageFontAtlas(face._glyphs, &recs, codepoints.Length, size, Padding, 0);
        face._recs = recs;
        // the glyphs' own pictures are in the atlas now; texts are drawn from its texture only
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(face._glyphs[i].Image);
            face._glyphs[i].Image = default;
        }
        return face;
    }

    public bool Matches(string path, int size, int[] codepoints) =>
        _glyphs is not null && path == _path && size == _size && codepoints.AsSpan().SequenceEqual(_codepoints);

    public Font Upload()
    {
        var f = new Font
        {
            BaseSize = _size,
            GlyphCount = _codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib_cs.Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return f;
    }

    /// <summary>Frees what was drawn when no load took it.</summary>
    public void Free()
    {
        if (_glyphs is null) return;
        Raylib_cs.Raylib.UnloadFontData(_glyphs, _codepoints.Length);
        Raylib_cs.Raylib.MemFree(_recs);
        Raylib_cs.Raylib.UnloadImage(_atlas);
        _glyphs = null;
    }
}
