using System.Numerics;
using Raylib_cs;
using Engine.Raylib;

namespace Engine.Raylib.World;

/// <summary>Draws screen-space particle systems (UI bursts such as the win effect) above the UI
/// canvases and below the ad presenter.</summary>
public sealed class ScreenParticlesLayer : IRaylibLayer
{
    public int Order => RaylibLayers.ScreenParticles;

    public void Load(Runtime runtime) { }
    public void Unload() { }

    public void Draw(Runtime runtime, int width, int height)
    {
        var world = runtime.FindSystem<RenderWorld>();
        if (world is null) return;
        var ps = world.ParticleSystems;
        for (int i = 0; i < ps.Count; i++)
        {
            var s = ps[i];
            if (!s.screenSpace || s.particleCount == 0 || !s.sceneObject.ActiveInHierarchy) continue;
            for (int k = 0; k < s.particleCount; k++)
            {
                s.GetParticle(k, out var pos, out float size, out var col);
                // screen points count from the bottom left; raylib's from the top left
                Raylib_cs.Raylib.DrawCircleV(new Vector2(pos.X, height - pos.Y), MathF.Max(0.5f, size * 0.5f), Handedness.ToColor(col));
            }
        }
    }
}
