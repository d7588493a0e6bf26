using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>
/// Coverage-only pictures (the text atlases) kept on the GPU at one byte a pixel: the texture holds
/// the coverage in its red channel and is told to read as white with that coverage as alpha, which
/// samples exactly as raylib's two-byte grey-and-alpha atlas does (white, alpha filtered the same
/// way) at half the memory. Where the GL library cannot be reached for that, the picture is
/// uploaded as grey and alpha like raylib's own.
/// </summary>
internal static unsafe class AlphaTexture
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    private static bool s_looked;
    private static delegate* unmanaged<int, int, int*, void> s_texParameteriv;

    /// <summary>Uploads <paramref name="coverage"/> (width * height bytes, row 0 at the top).</summary>
    public static Texture2D Upload(byte* coverage, int width, int height)
    {
        var setSwizzle = TexParameteriv();
        if (setSwizzle is not null)
        {
            var img = new Image { Data = coverage, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            if (tex.Id != 0)
            {
                int* swizzle = stackalloc int[4] { GlOne, GlOne, GlOne, GlRed };
                Rlgl.EnableTexture(tex.Id);
                setSwizzle(GlTexture2D, GlTextureSwizzleRgba, swizzle);
                Rlgl.DisableTexture();
            }
            return tex;
        }
        int n = width * height;
        var ga = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2));
        for (int i = 0; i < n; i++) { ga[2 * i] = 255; ga[2 * i + 1] = coverage[i]; }
        var gaImg = new Image { Data = ga, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var t = Raylib_cs.Raylib.LoadTextureFromImage(gaImg);
        Raylib_cs.Raylib.MemFree(ga);
        return t;
    }

    private static delegate* unmanaged<int, int, int*, void> TexParameteriv()
    {
        if (s_looked) return s_texParameteriv;
        s_looked = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var fn))
            {
                s_texParameteriv = (delegate* unmanaged<int, int, int*, void>)fn;
                break;
            }
        }
        if (s_texParameteriv is null) Log.Info("UI: the GL library was not found; text atlases stay at two bytes a pixel");
        return s_texParameteriv;
    }
}
