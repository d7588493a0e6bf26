using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>
/// A face's glyphs drawn into an atlas image on the CPU, the way raylib's own font loading does it,
/// so it can be done on another thread before the window exists; <see cref="Upload"/> makes the
/// texture on the window's thread and hands the font over. The atlas keeps only the glyphs'
/// coverage, one byte a pixel (see <see cref="AlphaTexture"/>).
/// </summary>
internal sealed unsafe class RasterFace
{
    private readonly string _path;
    private readonly int _size;
    private readonly int[] _codepoints;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private byte* _coverage;
    private int _width, _height;
    // room around each glyph: a glyph is drawn from its box grown by this much, and one texel of
    // clear border is all the bilinear filter reads past the edge (raylib's own atlases keep 4)
    internal const int Padding = 2;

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
        // packed by height (raylib's skyline packing): rows of one fixed height left most of the
        // room under the short glyphs empty, about a third of the texture
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(face._glyphs, &recs, codepoints.Length, size, Padding, 1);
        face._recs = recs;
        if (atlas.Data is null) { face.Free(); return null; }
        // raylib's atlas is white with the coverage as alpha: only the alpha bytes carry anything;
        // and its rows below the last row of glyphs (and that row's padding) are empty: they go
        int used = 0;
        for (int i = 0; i < codepoints.Length; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
        face._width = atlas.Width;
        face._height = Math.Clamp(used, 1, atlas.Height);
        int n = face._width * face._height;
        face._coverage = (byte*)Raylib_cs.Raylib.MemAlloc((uint)Math.Max(1, n));
        var ga = (byte*)atlas.Data;
        for (int i = 0; i < n; i++) face._coverage[i] = ga[2 * i + 1];
        Raylib_cs.Raylib.UnloadImage(atlas);
        // the glyphs' own pictures are in the atlas now; texts are drawn from its texture only
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(face._glyphs[i].Image);
            face._glyphs[i].Image = default;
        }
        return face;
    }

    /// <summary>The atlas' size, and where glyph <paramref name="i"/> lies in it (padding not included).</summary>
    internal int Width => _width;
    internal int Height => _height;
    internal (float X, float Y, float Width, float Height) GlyphBox(int i) => (_recs[i].X, _recs[i].Y, _recs[i].Width, _recs[i].Height);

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
            Texture = AlphaTexture.Upload(_coverage, _width, _height),
        };
        Raylib_cs.Raylib.MemFree(_coverage);
        _glyphs = null;
        _recs = null;
        _coverage = null;
        return f;
    }

    /// <summary>Frees what was drawn when no load took it.</summary>
    public void Free()
    {
        if (_glyphs is null) return;
        Raylib_cs.Raylib.UnloadFontData(_glyphs, _codepoints.Length);
        Raylib_cs.Raylib.MemFree(_recs);
        Raylib_cs.Raylib.MemFree(_coverage);
        _coverage = null;
        _glyphs = null;
    }
}
