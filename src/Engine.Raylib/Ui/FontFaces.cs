using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>
/// The two faces texts are drawn with: a body face loaded at 64 px and a headline face (bold) at 128 px.
/// The TTF is named by the environment variable SNIPER_UI_FONT (SNIPER_UI_FONT_BOLD for the headline)
/// or found through fontconfig; a TTF only draws the codepoints it was loaded with, so the set is what
/// the game's own texts show (printable ASCII and two symbols) plus any codepoint a text label has
/// shown, and the faces are drawn again, off the main thread, when a label shows one more.
/// </summary>
internal sealed class FontFaces
{
    public const int BodySize = 64;
    public const int HeadlineSize = 128;

    public Font Body { get; private set; }
    public Font Headline { get; private set; }
    /// <summary>Moves each time the faces are (re)loaded, so cached text layouts are redone.</summary>
    public int Generation { get; private set; }

    private string? _bodyPath, _headlinePath;
    private bool _usingDefault;
    private readonly GlyphRedraw<RasterFace?[]> _redraw;

    /// <summary>What the game's own texts show: printable ASCII, and the ad cards' "•" and "×". Every
    /// glyph here is a part of both atlases for the whole run (the headline's at 128 px), so a letter
    /// only some outside text shows is drawn when it first shows instead.</summary>
    public static readonly int[] BaseSet = BuildBaseSet();

    private static int[] BuildBaseSet()
    {
        var set = new List<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        set.AddRange([0x00D7, 0x2022]);
        return set.ToArray();
    }

    public FontFaces()
    {
        _redraw = new GlyphRedraw<RasterFace?[]>(BaseSet, DrawBoth, FreeAll);
    }

    private Task<(string? body, string? bold, RasterFace? bodyFace, RasterFace? boldFace)>? _lookup;

    /// <summary>Starts finding the two faces through fontconfig and drawing their glyphs for the base
    /// set, side by side and off this thread, so only the texture upload is left when the window is
    /// open.</summary>
    public void BeginLookup() => _lookup ??= Task.Run(() =>
    {
        var bodyPath = Task.Run(() => Find("SNIPER_UI_FONT", "DejaVu Sans"));
        var boldPath = Find("SNIPER_UI_FONT_BOLD", "DejaVu Sans:bold");
        string? body = bodyPath.Result, bold = boldPath ?? body;
        var cps = new HashSet<int>(BaseSet).ToArray();
        var bodyFace = body is null ? null : Task.Run(() => RasterFace.Draw(body, BodySize, cps));
        var boldFace = bold is null ? null : RasterFace.Draw(bold, HeadlineSize, cps);
        return (body, boldPath, bodyFace?.Result, boldFace);
    });

    public void Load()
    {
        BeginLookup();
        var (body, bold, bodyFace, boldFace) = _lookup!.Result;
        _bodyPath = body;
        _headlinePath = bold ?? _bodyPath;
        _drawn = [bodyFace, boldFace];
        Reload(_redraw.LoadSet());
    }

    // the faces drawn ahead for the base set; taken by the first load that asks for just that set
    private RasterFace?[] _drawn = [];

    /// <summary>Called once a frame. When a label showed a codepoint the faces lack, their glyphs are
    /// drawn again on a worker; a later frame that finds them drawn uploads them in place of the old
    /// faces (labels draw with the old ones meanwhile). Costs a comparison unless something new
    /// appeared.</summary>
    public void Refresh()
    {
        if (_usingDefault || _bodyPath is null) return;
        if (!_redraw.Poll(out var drawn, out var set)) return;
        _drawn = drawn ?? [];
        Reload(set);
    }

    private RasterFace?[] DrawBoth(int[] cps)
    {
        string body = _bodyPath!, headline = _headlinePath!;
        var b = RasterFace.Draw(body, BodySize, cps);
        return [b, RasterFace.Draw(headline, HeadlineSize, cps)];
    }

    private static void FreeAll(RasterFace?[] faces)
    {
        foreach (var f in faces) f?.Free();
    }

    private void Reload(int[] arr)
    {
        UnloadFaces();
        if (_bodyPath is null)
        {
            Log.Error("UI: no TTF font found (set SNIPER_UI_FONT or install fonts-dejavu-core); texts fall back to the built-in font without accents");
            Body = Headline = Raylib_cs.Raylib.GetFontDefault();
            _usingDefault = true;
        }
        else
        {
            Body = LoadFace(_bodyPath, BodySize, arr);
            Headline = LoadFace(_headlinePath!, HeadlineSize, arr);
            foreach (var f in _drawn) f?.Free();
            _drawn = [];
        }
        Generation++;
    }

    private Font LoadFace(string path, int size, int[] cps)
    {
        Font f = default;
        bool drawn = false;
        for (int i = 0; i < _drawn.Length && !drawn; i++)
            if (_drawn[i] is { } d && d.Matches(path, size, cps)) { f = d.Upload(); _drawn[i] = null; drawn = true; }
        // drawn here as ahead (one byte a pixel); raylib's own load stays for a file only it can read
        if (!drawn) f = RasterFace.Draw(path, size, cps)?.Upload() ?? Raylib_cs.Raylib.LoadFontEx(path, size, cps, cps.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Log.Error($"UI: the font {path} could not be loaded; using the built-in font");
            return Raylib_cs.Raylib.GetFontDefault();
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        DropGlyphImages(f);
        return f;
    }

    /// <summary>Texts are drawn from the atlas texture: the per-glyph copies of the atlas that a
    /// loaded font keeps for drawing into images on the CPU are never used, so they go.</summary>
    private static unsafe void DropGlyphImages(Font f)
    {
        if (f.Glyphs is null) return;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
    }

    public void Unload()
    {
        _redraw.Cancel();
        UnloadFaces();
    }

    private void UnloadFaces()
    {
        if (Generation == 0) return;
        var def = Raylib_cs.Raylib.GetFontDefault();
        if (Body.Texture.Id != 0 && Body.Texture.Id != def.Texture.Id) Raylib_cs.Raylib.UnloadFont(Body);
        if (Headline.Texture.Id != 0 && Headline.Texture.Id != def.Texture.Id && Headline.Texture.Id != Body.Texture.Id) Raylib_cs.Raylib.UnloadFont(Headline);
        // freed: a later load must not free them again
        Body = Headline = default;
    }

    private static string? Find(string envVar, string pattern)
    {
        var env = Environment.GetEnvironmentVariable(envVar);
        if (!string.IsNullOrWhiteSpace(env))
        {
            if (File.Exists(env)) return env;
            Log.Warning($"UI: {envVar} names {env}, which does not exist; asking fontconfig");
        }
        try
        {
            string[] args = ["-f", "%{file}", pattern];
            var path = (OperatingSystem.IsLinux() ? ProgramOutput.Read("fc-match", args, 5000) : RunElsewhere(args))?.Trim();
            if (path is null) return null;
            if (path.Length > 0 && File.Exists(path) &&
                (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                return path;
            Log.Warning($"UI: fontconfig offered '{path}' for {pattern}, which is not a TTF/OTF file");
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            Log.Warning($"UI: fontconfig is not available ({ex.Message})");
        }
        foreach (var guess in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" })
            if (File.Exists(guess)) return guess;
        return null;
    }

    // fc-match through the runtime's process class, where the C library's own way is not used; kept
    // apart so that a Linux run never loads that class
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string? RunElsewhere(string[] args)
    {
        var psi = new ProcessStartInfo("fc-match", args)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return output;
        }
        catch (System.ComponentModel.Win32Exception ex) { throw new IOException(ex.Message, ex); }
    }
}
