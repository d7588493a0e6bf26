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
    /// holds the picture on the GPU (see <see cref="ReleasePixels"/>). A picture made by
    /// <see cref="PaintedLater"/> is painted here when first asked for, unless it was painted ahead.</summary>
    public byte[]? Pixels
    {
        get
        {
            if (_painter is not null) PaintNow();
            return _pixels;
        }
    }

    private byte[]? _pixels;
    // set while the picture waits to be painted; the lock makes a worker's painting and a caller's
    // wait for it one and the same
    private Action<byte[]>? _painter;
    private readonly object _paintGate = new();
    private int _paintingAhead;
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
        _pixels = renderTarget ? null : new byte[width * height * 4];
    }

    private Texture(int width, int height, Action<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _painter = paint;
    }

    /// <summary>A picture whose pixels are painted by <paramref name="paint"/> only when it is first
    /// needed: when its pixels are first read, or ahead on a worker (<see cref="PaintAhead"/>). For
    /// large pictures that may never be shown in a run.</summary>
    public static Texture PaintedLater(int width, int height, Action<byte[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture(width, height, paint);
    }

    /// <summary>A picture painted by <paramref name="paint"/> in the frame it is first drawn (or when its
    /// pixels are first read), on the drawing thread: for pictures a run may never show, which must
    /// be there in the first frame they are (a screen's art), unlike <see cref="PaintedLater"/>'s,
    /// which a backend shows once a worker has painted them.</summary>
    public static Texture PaintedWhenShown(int width, int height, Action<byte[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture(width, height, paint) { PaintsWhenShown = true };
    }

    /// <summary>Made by <see cref="PaintedWhenShown"/>: a backend reads its pixels (painting them) when it
    /// first draws it instead of waiting for a worker.</summary>
    public bool PaintsWhenShown { get; private init; }

    /// <summary>Whether the pixels are there to upload without waiting.</summary>
    public bool IsPainted => Volatile.Read(ref _painter) is null;

    /// <summary>Starts painting a <see cref="PaintedLater"/> picture on a worker thread, once;
    /// nothing for a picture already painted.</summary>
    public void PaintAhead()
    {
        if (IsPainted || Interlocked.Exchange(ref _paintingAhead, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static t => t.PaintNow(), this, preferLocal: false);
    }

    private void PaintNow()
    {
        lock (_paintGate)
        {
            if (_painter is not { } paint) return;
            var px = new byte[Width * Height * 4];
            paint(px);
            _pixels = px;
            Version++;
            Volatile.Write(ref _painter, null);
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height || Pixels is not { } px) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= Width || (uint)y >= Height || Pixels is not { } px) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Lets the pixels go once the backend has uploaded them: the GPU keeps the only copy,
    /// and later pixel writes do nothing. For pictures that are finished when first shown.</summary>
    public void ReleasePixels() => _pixels = null;
}
