namespace Engine;

/// <summary>
/// A picture the game made (procedural sprites, icons) or a target a camera draws into. Pixels are
/// RGBA bytes, row 0 at the top. The window backend uploads it on first use and again whenever
/// <see cref="Version"/> changes; headless runs never upload anything.
/// </summary>
public sealed class Texture
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, Width * Height * 4; null for a render target, and once a window backend
    /// holds the picture on the GPU (see <see cref="ReleasePixels"/>).</summary>
    public byte[]? Pixels { get; private set; }
    public bool IsRenderTarget { get; }
    public int Version { get; private set; }
    public string Name { get; set; } = "";

    /// <summary>Whatever the backend keeps for it (a GPU handle); never touched by game code.</summary>
    public object? BackendHandle { get; set; }

    public Texture(int width, int height, bool renderTarget = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        IsRenderTarget = renderTarget;
        Pixels = renderTarget ? null : new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height || Pixels is null) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= Width || (uint)y >= Height || Pixels is null) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Lets the pixels go once the backend has uploaded them: the GPU keeps the only copy,
    /// and later pixel writes do nothing. For pictures that are finished when first shown.</summary>
    public void ReleasePixels() => Pixels = null;
}
