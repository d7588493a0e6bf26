using Engine.Raylib.World;
using Raylib_cs;
using ETexture = Engine.Texture;

namespace Engine.Raylib.Ui;

/// <summary>
/// The GPU side of the textures the UI shows. Uploads go through the backend's shared store, so a
/// picture shown both in the world and in the UI is uploaded once; a camera's render target comes back
/// upside down, so the UI draws it flipped.
/// </summary>
internal static class UiTextures
{
    public static bool TryGet(ETexture t, out Texture2D gpu, out bool flipped)
    {
        flipped = t.IsRenderTarget;
        if (!t.IsRenderTarget && t.Pixels is null) { gpu = default; return false; }
        gpu = GpuResources.Texture(t);
        return gpu.Id != 0;
    }
}
