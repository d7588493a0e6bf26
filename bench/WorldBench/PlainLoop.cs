/*
 * Draws the benchmark city with direct raylib calls, as the yardstick for the engine's frame time.
 * The constructor reads the renderers out of the running engine, so the scene must be loaded and
 * the window open before it runs. It keeps a snapshot: static pieces become the merged city, the
 * rest a list of parts with their placements at that moment. Frame then draws from this snapshot
 * alone, and Unload must come before the window closes.
 */
using System.Numerics;
using Engine;
using Engine.Raylib.World;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

// This file is the plain raylib program the engine is measured against: it calls raylib straight, on purpose.
#pragma warning disable RS0030

namespace WorldBench;

/// <summary>
/// The city drawn the way a hand-written Raylib-cs program would: geometry prepared once (the
/// buildings merged, each body part uploaded), then per frame a sky, one call for the city, one
/// per body part with a little sway computed in place, and the particle billboards.
/// </summary>
internal sealed class PlainLoop
{
    private readonly LitShader _lit = new();
    private Raylib_cs.Material _mat;
    private readonly RMesh[] _city;
    private readonly (RMesh mesh, Matrix4x4 placement, Raylib_cs.Color color)[] _parts;
    private readonly Camera3D _cam;
    private readonly Texture2D _dot;
    private readonly Vector3 _fx;
    private readonly Vector3[] _particles = new Vector3[40];
    private readonly WorldLook _look;
    private readonly Vector3 _camPos;
    private readonly float _near, _far;

    public PlainLoop(Runtime rt, Camera cam)
    {
        var world = rt.GetSystem<RenderWorld>();
        _look = world.Look;
        var statics = new List<MeshPart>();
        var parts = new List<(RMesh, Matrix4x4, Raylib_cs.Color)>();
        foreach (var r in world.Renderers)
        {
            for (int i = 0; i < r.PieceCount; i++)
            {
                r.GetPiece(i, out var mesh, out var placement);
                // The colour of a static piece goes into the merge with it, which lets Frame draw
                // the whole city with one white material.
                if (r.isStatic) statics.Add(new MeshPart(mesh, placement, r.sharedMaterial!.color));
                else parts.Add((GpuResources.MeshParts(mesh)[0], placement, Raylib_cs.Color.White));
            }
        }
        _city = GpuResources.MeshParts(Engine.Mesh.Merge(statics));
        _parts = parts.ToArray();
        _cam = Handedness.Camera(cam);
        _camPos = cam.transform.Position;
        _near = cam.nearClip; _far = cam.farClip;
        // The shader has to be loaded before the material below can take it over.
        _lit.Load();
        _mat = Raylib.LoadMaterialDefault();
        unsafe { _mat.Shader = _lit.shader; }
        var img = Raylib.GenImageGradientRadial(32, 32, 0.3f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _fx = Handedness.Point(new Vector3(1.5f, 2.2f, 9f));
        // The fixed seed gives the same burst directions in each run; normalizing makes the
        // particles fly out at equal speed.
        var rnd = new Random(1);
        for (int i = 0; i < _particles.Length; i++)
            _particles[i] = Vector3.Normalize(new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f));
    }

    public unsafe void Frame(int w, int h, float t)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, w, h, Handedness.ToColor(_look.skyTop), Handedness.ToColor(_look.skyBottom));
        // Raylib holds shapes back in a batch while DrawMesh draws at once, so the sky is flushed
        // first to lie behind the city.
        Rlgl.DrawRenderBatchActive();
        // BeginMode3D builds its projection from these planes, so they must be set before it.
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_cam);
        _lit.ResetCache();
        _lit.SetView(_look, _look.defaultSunDirection, _look.defaultSunColor, 1f, _camPos);
        _lit.SetSurface(1f, 0f, 0f);
        _mat.Maps[0].Color = Raylib_cs.Color.White;
        for (int i = 0; i < _city.Length; i++) Raylib.DrawMesh(_city[i], _mat, Handedness.WorldGeometry);
        float sway = MathF.Sin(t * 1.2f) * 0.03f;
        // The sway peaks at 0.03 radians, and as the left factor in turn * placement it acts in
        // the part's own space before the part is placed.
        var turn = Matrix4x4.CreateRotationX(sway);
        for (int i = 0; i < _parts.Length; i++)
        {
            var (mesh, placement, color) = _parts[i];
            _mat.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, _mat, Handedness.Placement(turn * placement));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        // Wraps at Replay's interval of 0.4 s. At age 0.2 a particle is 0.5 from the centre, 0.17
        // in size and at about 60% opacity.
        float age = t % 0.4f;
        for (int i = 0; i < _particles.Length; i++)
            Raylib.DrawBillboard(_cam, _dot, _fx + _particles[i] * age * 2.5f, 0.25f - age * 0.4f, new Raylib_cs.Color(255, 80, 50, (int)(255 * (1 - age * 2))));
        Raylib.EndBlendMode();
        // The billboards must leave the batch while depth writes are still off, or they could hide
        // one another's soft edges.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_dot);
        _lit.Unload();
    }
}
