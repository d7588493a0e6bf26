using Engine.Raylib.World;
using Raylib_cs;
using ETexture = Engine.Texture;

namespace Engine.Raylib.Ui;

/// <summary>What the backend keeps on an engine texture it uploaded.</summary>
internal sealed class UploadedTexture
{
    public Texture2D gpu;
    public int version;
}

/// <summary>
/// Uploads engine textures to the GPU on first use, and lets their pixels go then (the game's
/// pictures are finished when first shown); the world layer asks here too, so a picture shown in
/// both is uploaded once. A camera's render target is a raylib
/// render texture (made by the world side); its rows come back upside down, so the UI draws it flipped.
/// </summary>
internal static class UiTextures
{
    /// <summary>The GPU texture for <paramref name="t"/>, and whether it must be drawn flipped.</summary>
    public static unsafe bool TryGet(ETexture t, out Texture2D gpu, out bool flipped)
    {
        flipped = false;
        switch (t.BackendHandle)
        {
            case RenderTexture2D rt: gpu = rt.Texture; flipped = true; return gpu.Id != 0;
            case Texture2D tex: gpu = tex; flipped = t.IsRenderTarget; return gpu.Id != 0;
            case UploadedTexture up:
                if (up.version != t.Version && t.Pixels is { } px)
                {
                    fixed (byte* p = px) Raylib_cs.Raylib.UpdateTexture(up.gpu, p);
                    up.version = t.Version;
                }
                gpu = up.gpu;
                return gpu.Id != 0;
        }
        if (t.IsRenderTarget)
        {
            gpu = GpuResources.RenderTarget(t).Texture;
            flipped = true;
            return gpu.Id != 0;
        }
        gpu = default;
        // a picture painted when first needed is painted on a worker and shown once it is done,
        // rather than stalling the frame (unless it must show in its first frame: then it is painted now)
        if (!t.IsPainted && !t.PaintsWhenShown)
        {
            t.PaintAhead();
            return false;
        }
        if (t.Pixels is null) return false;
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        t.BackendHandle = new UploadedTexture { gpu = gpu, version = t.Version };
        // the game's pictures are drawn once and never change: the GPU copy is the one kept
        if (gpu.Id != 0) t.ReleasePixels();
        return gpu.Id != 0;
    }
}
