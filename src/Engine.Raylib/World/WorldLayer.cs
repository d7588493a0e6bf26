using System.Numerics;
using Raylib_cs;
using Engine.Raylib;

namespace Engine.Raylib.World;

/// <summary>
/// Draws the 3D world (layer 0): first every camera that renders into a texture, then the main
/// camera to the screen over the sky gradient, leaving out the rows at the top and the bottom the UI
/// paints over with a solid colour (<see cref="Ui.UiCover"/>). Static scenery is merged, then cut into ground
/// squares, whenever the set of static renderers changes (a level loaded), and squares outside the
/// view are skipped; the rest draws one call per piece, skipped
/// when its bounds lie outside the view, except a figure of several pieces on bones (a person),
/// which draws as one joined mesh in one call (<see cref="JoinedBody"/>). World-space particles are drawn last as soft billboards.
/// Allocates nothing per frame once the scene is loaded.
/// </summary>
public sealed class WorldLayer : IRaylibLayer
{
    public int Order => RaylibLayers.World;

    // the full programs (a texture read, a cut) are made the first time a surface needs one: the
    // GL keeps about a megabyte for each program it has made, and most scenes draw none of theirs
    private readonly LitShader _lit = new(plain: true), _litFull = new(plain: false);
    // figures of several pieces (people) drawn as one mesh each
    private readonly LitShader _joined = new(plain: true, joined: true), _joinedFull = new(plain: false, joined: true);
    private Raylib_cs.Shader _unlit;
    private readonly Dictionary<MeshRenderer, JoinedBody> _bodies = new(ReferenceEqualityComparer.Instance); // destroyed objects compare equal to each other
    private readonly List<MeshRenderer> _gone = new();
    private readonly Vector4[] _rows = new Vector4[JoinedBody.MaxParts * JoinedBody.RowsPerPart];
    private long _frame;
    private Raylib_cs.Material _mat;
    // the scenery squares of the view, nearest first, so nearer walls hide what lies behind early
    private float[] _near = Array.Empty<float>();
    private int[] _nearOrder = Array.Empty<int>();
    private Texture2D _defaultTexture, _dot;
    private bool _loaded;
    private int _builtStatic = -1;
    private readonly List<(Engine.Mesh mesh, Bounds bounds)> _batches = new(), _oldBatches = new();
    // squares of scenery set aside for now (a level hidden while the try-out range is shown), kept
    // on the GPU for when it is shown again, so that frame need not cut it anew; the renderers
    // merged at the last rebuild, and those set aside (hidden, not gone) since
    private readonly List<Engine.Mesh> _parked = new();
    private readonly List<MeshRenderer> _merged = new(), _setAside = new();
    private readonly SceneryCells _cutter = new();
    private readonly Action<List<MeshPart>> _flush, _park;
    private readonly Predicate<(Engine.Mesh mesh, Bounds bounds)> _isKept;

    public WorldLayer()
    {
        _flush = Flush;
        _park = Park;
        _isKept = IsKept;
    }
    private readonly List<MeshPart> _partsScratch = new();
    private readonly List<Camera> _camOrder = new(4);

    /// <summary>Draw calls issued in the last frame (benchmarks read it).</summary>
    public int DrawCalls { get; private set; }
    public int BatchCount => _batches.Count;
    /// <summary>Milliseconds of the scenery merges and cuts so far, and their number (benchmarks read them).</summary>
    public double MergeMs { get; private set; }
    public int Merges { get; private set; }

    public void Load(Runtime runtime)
    {
        _lit.Load();
        _joined.Load();
        _mat = Raylib_cs.Raylib.LoadMaterialDefault();
        unsafe
        {
            _defaultTexture = _mat.Maps[0].Texture;
            _unlit = _mat.Shader;
            if (_lit.valid) _mat.Shader = _lit.shader;
        }
        _dot = MakeDot();
        _loaded = true;
        StaticScenery.Merging = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        foreach (var b in _batches) GpuResources.Release(b.mesh);
        _batches.Clear();
        foreach (var p in _parked) GpuResources.Release(p);
        _parked.Clear();
        _merged.Clear();
        _setAside.Clear();
        ReleaseOld(int.MaxValue);
        foreach (var a in _ahead) GpuResources.Release(a.cell);
        _ahead.Clear();
        foreach (var b in _bodies.Values) b.Free();
        _bodies.Clear();
        Raylib_cs.Raylib.UnloadTexture(_dot);
        _lit.Unload();
        _litFull.Unload();
        _joined.Unload();
        _joinedFull.Unload();
        GpuResources.UnloadAll();
        _loaded = false;
        StaticScenery.Merging = false;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        if (!_loaded) return;
        var world = runtime.FindSystem<RenderWorld>();
        if (world is null) return;
        DrawCalls = 0;
        if (world.StaticVersion != _builtStatic) RebuildStatic(world);
        else
        {
            if (_oldBatches.Count > 0) ReleaseOld(ReleasesPerFrame);
            UploadAhead();
        }
        if (++_frame % 60 == 0) { DropGoneBodies(); DropGoneSetAside(); }
        if (_collectIn > 0 && --_collectIn == 0)
        {
            // the people of the level left go first, so the collection finds them gone
            DropGoneBodies();
            CollectionPacing.YoungAtFrameEnd();
        }

        // texture cameras in increasing depth
        var cams = world.Cameras;
        _camOrder.Clear();
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.targetTexture is null || !c.isActiveAndEnabled) continue;
            int at = _camOrder.Count;
            while (at > 0 && _camOrder[at - 1].depth > c.depth) at--;
            _camOrder.Insert(at, c);
        }
        for (int i = 0; i < _camOrder.Count; i++)
        {
            var c = _camOrder[i];
            var rt = GpuResources.RenderTarget(c.targetTexture!);
            Raylib_cs.Raylib.BeginTextureMode(rt);
            Raylib_cs.Raylib.ClearBackground(Handedness.ToColor(c.clearColor));
            DrawView(world, c, c.drawSky, c.targetTexture!.Width, c.targetTexture.Height);
            Raylib_cs.Raylib.EndTextureMode();
        }

        var main = world.MainCamera();
        if (main is null) return;
        // rows the UI paints over with a solid colour (the banner's strip, the black around the
        // scope) are left undrawn
        Ui.UiCover.OpenRows(runtime, width, height, out int first, out int end);
        if (first >= end) return;
        bool cut = first > 0 || end < height;
        _viewFirst = first; _viewEnd = end;
        if (cut) Raylib_cs.Raylib.BeginScissorMode(0, first, width, end - first);
        if (!main.drawSky) Raylib_cs.Raylib.DrawRectangle(0, 0, width, height, Handedness.ToColor(main.clearColor));
        DrawView(world, main, main.drawSky, width, height);
        if (cut) Raylib_cs.Raylib.EndScissorMode();
        _viewFirst = 0; _viewEnd = int.MaxValue;
    }

    // the screen rows the main view is drawn in, from the top (the rest is covered by the UI)
    private int _viewFirst, _viewEnd = int.MaxValue;

    /// <summary>The sky gradient, drawn once the scenery is down and only where nothing is yet: it
    /// sits on the far plane (the first 2D draw after a flush lies at depth 1, where the depth buffer
    /// was cleared), so the software GL shades just the sky that shows instead of the whole view.
    /// It is opaque, so the colours are those of drawing it first. Below the rows that can look past
    /// the ground (<see cref="SkyBand"/>) it is not drawn at all.</summary>
    private void SkyBehind(WorldLook look, Camera cam, Raylib_cs.Camera3D rcam, int w, int h)
    {
        // a camera drawing into a texture gets the whole sky (the cut is set in window rows)
        bool screen = cam.targetTexture is null;
        int from = screen ? _viewFirst : 0;
        int rows = screen ? Math.Min(SkyBand.Rows(cam, look, w, h), _viewEnd) : h;
        if (rows <= from) return;
        bool cut = from > 0 || rows < h;
        Raylib_cs.Raylib.EndMode3D();
        Rlgl.EnableDepthTest();
        if (cut) Raylib_cs.Raylib.BeginScissorMode(0, from, w, rows - from);
        // an opaque sky needs no blending over the clear colour (the same colours, no read-back)
        bool opaque = look.skyTop.ToBytes().a == 255 && look.skyBottom.ToBytes().a == 255;
        if (opaque) Rlgl.DisableColorBlend();
        // the whole gradient, cut by the scissor, so the colours stay those of the full view
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, w, h, Handedness.ToColor(look.skyTop), Handedness.ToColor(look.skyBottom));
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
        // back to the view's own rows
        if (cut)
        {
            if (screen && (_viewFirst > 0 || _viewEnd < h)) Raylib_cs.Raylib.BeginScissorMode(0, _viewFirst, w, _viewEnd - _viewFirst);
            else Raylib_cs.Raylib.EndScissorMode();
        }
        Raylib_cs.Raylib.BeginMode3D(rcam);
    }

    private unsafe void DrawView(RenderWorld world, Camera cam, bool sky, int width, int height)
    {
        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        cam.GetFrustumPlanes(planes);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        var rcam = Handedness.Camera(cam);
        Raylib_cs.Raylib.BeginMode3D(rcam);

        var look = world.Look;
        var sun = world.Sun;
        bool lit = _lit.valid;
        bool joinedLit = lit && _joined.valid;
        _view = (look, sun?.direction ?? look.defaultSunDirection, sun?.color ?? look.defaultSunColor, sun?.intensity ?? 1f, cam.transform.Position);
        foreach (var shader in (ReadOnlySpan<LitShader>)[_lit, _litFull, _joined, _joinedFull]) SetView(shader);
        if (lit) _mat.Shader = _lit.shader;

        // merged scenery
        _mat.Maps[0].Color = Raylib_cs.Color.White;
        _mat.Maps[0].Texture = _defaultTexture;
        _lit.SetSurface(1f, 0f, 0f);
        int visible = 0;
        if (_near.Length < _batches.Count) { _near = new float[_batches.Count]; _nearOrder = new int[_batches.Count]; }
        var eye = cam.transform.Position;
        for (int i = 0; i < _batches.Count; i++)
        {
            var bounds = _batches[i].bounds;
            if (!Camera.IsBoxVisible(planes, bounds)) continue;
            _near[visible] = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, bounds.min, bounds.max));
            _nearOrder[visible++] = i;
        }
        Array.Sort(_near, _nearOrder, 0, visible);
        // the scenery is opaque, drawn without blending
        bool blending = true;
        for (int v = 0; v < visible; v++)
        {
            var mesh = _batches[_nearOrder[v]].mesh;
            var g = GpuResources.SceneryCell(mesh);
            Blend(ref blending, !g.opaque);
            for (int p = 0; p < g.parts.Length; p++) { Raylib_cs.Raylib.DrawMesh(g.parts[p], _mat, Handedness.WorldGeometry); DrawCalls++; }
        }
        Blend(ref blending, true);
        // the scenery is most of the frame: the GL's threads start on it now
        if (cam.targetTexture is null) { Rlgl.DrawRenderBatchActive(); GlFlush.Now(); }
        // before anything that may be see-through, which must blend over the sky
        if (sky) SkyBehind(look, cam, rcam, width, height);

        // everything else
        var list = world.Renderers;
        JoinedBody.ViewMatrices view = default;
        bool viewRead = false;
        int mask = cam.cullingMask;
        blending = true;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.batched || !r.enabled || r.PieceCount == 0 || (r.isStatic && r.IsLeaving)) continue;
            var so = r.sceneObject;
            if ((mask & (1 << (so.layer & 31))) == 0 || !so.ActiveInHierarchy) continue;
            if (!Camera.IsBoxVisible(planes, r.bounds)) continue;
            var m = r.sharedMaterial;
            var color = m?.color ?? Engine.Color.White;
            _mat.Maps[0].Color = Handedness.ToColor(color);
            _mat.Maps[0].Texture = m?.texture is { } tex && GpuResources.Texture(tex) is { Id: > 0 } gt ? gt : _defaultTexture;
            float cut = m is not null && m.HasProperty("_Cutoff") ? m.GetFloat("_Cutoff") : (m?.texture is not null ? 0.05f : 0f);
            bool full = cut > 0f || _mat.Maps[0].Texture.Id != _defaultTexture.Id;
            float vertexColors = m is null || m.useVertexColors ? 1f : 0f, unlit = m is not null && m.unlit ? 1f : 0f;
            // untextured in an opaque colour: opaque wherever its vertex colours are (or are not used)
            bool solid = !full && color.ToBytes().a == 255;
            int n = r.PieceCount;
            if (n > 1 && joinedLit && (!full || Made(_joinedFull)) && Joined(r) is { uploaded: true } body)
            {
                Blend(ref blending, !(solid && (vertexColors == 0f || body.opaque)));
                var js = full ? _joinedFull : _joined;
                _mat.Shader = js.shader;
                js.SetSurface(vertexColors, unlit, cut);
                if (!viewRead) { view = JoinedBody.ViewMatrices.Current(); viewRead = true; }
                for (int p = 0; p < n; p++)
                {
                    r.GetPiece(p, out _, out var placement);
                    JoinedBody.PartColumns(Handedness.Placement(placement), view, _rows.AsSpan(p * JoinedBody.RowsPerPart, JoinedBody.RowsPerPart));
                }
                js.SetParts(_rows.AsSpan(0, n * JoinedBody.RowsPerPart));
                Raylib_cs.Raylib.DrawMesh(body.gpu, _mat, Matrix4x4.Identity);
                DrawCalls++;
                continue;
            }
            var shader = full ? _litFull : _lit;
            if (lit) _mat.Shader = !full || Made(_litFull) ? shader.shader : _unlit;
            shader.SetSurface(vertexColors, unlit, cut);
            for (int p = 0; p < n; p++)
            {
                r.GetPiece(p, out var mesh, out var placement);
                var g = GpuResources.Mesh(mesh);
                Blend(ref blending, !(solid && (vertexColors == 0f || g.opaque)));
                var mtx = Handedness.Placement(placement);
                for (int k = 0; k < g.parts.Length; k++) { Raylib_cs.Raylib.DrawMesh(g.parts[k], _mat, mtx); DrawCalls++; }
            }
        }
        Blend(ref blending, true);

        // particles: after the solid world, blended, not writing depth
        var ps = world.ParticleSystems;
        bool any = false;
        for (int i = 0; i < ps.Count; i++)
        {
            var s = ps[i];
            if (s.screenSpace || s.particleCount == 0 || (mask & (1 << (s.sceneObject.layer & 31))) == 0) continue;
            if (!any) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha); any = true; }
            for (int k = 0; k < s.particleCount; k++)
            {
                s.GetParticle(k, out var pos, out float size, out var col);
                Raylib_cs.Raylib.DrawBillboard(rcam, _dot, Handedness.Point(pos), size, Handedness.ToColor(col));
            }
        }
        if (any) { Raylib_cs.Raylib.EndBlendMode(); Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); DrawCalls++; }

        Raylib_cs.Raylib.EndMode3D();
    }

    // the view's light, fog and eye, for the programs of this view (and one made during it)
    private (WorldLook look, Vector3 sunDirection, Engine.Color sunColor, float sunIntensity, Vector3 eye) _view;

    private void SetView(LitShader shader)
    {
        shader.ResetCache();
        shader.SetView(_view.look, _view.sunDirection, _view.sunColor, _view.sunIntensity, _view.eye);
    }

    /// <summary>Makes a full program the first time a surface needs it (once: one that does not
    /// compile leaves those surfaces unlit), then lets the GL's compiler go again.</summary>
    private bool Made(LitShader shader)
    {
        if (shader.Tried) return shader.valid;
        shader.Load();
        ShaderCompiler.Release();
        SetView(shader);
        return shader.valid;
    }

    /// <summary>Switches colour blending for the draws that follow, when it changes: an opaque
    /// surface blended over what lies behind gives its own colour, so it is drawn without, which
    /// spares the GPU reading back every pixel it covers.</summary>
    private static void Blend(ref bool blending, bool on)
    {
        if (on == blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        blending = on;
    }

    /// <summary>The renderer's pieces as one uploaded mesh, made on first use and again when a piece
    /// changes; none when they do not fit one.</summary>
    private JoinedBody? Joined(MeshRenderer r)
    {
        if (_bodies.TryGetValue(r, out var body))
        {
            if (body.Matches(r)) return body;
            body.Free();
            _bodies.Remove(r);
        }
        if (!JoinedBody.Fits(r)) return null;
        body = JoinedBody.Build(r);
        _bodies[r] = body;
        return body;
    }

    /// <summary>Frees the joined meshes of renderers that are gone (people of a level left behind).</summary>
    private void DropGoneBodies()
    {
        _gone.Clear();
        foreach (var r in _bodies.Keys)
            if (!r.registered || r.IsDestroyed) _gone.Add(r);
        foreach (var r in _gone)
        {
            _bodies[r].Free();
            _bodies.Remove(r);
        }
        _gone.Clear();
    }

    private void RebuildStatic(RenderWorld world)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // until the game has started, what the loading freed goes back before the level's squares are made
        if (!CollectionPacing.Settled) NativeHeap.GiveBackFree();
        MergeStatic(world);
        // the first level drawn ends the start; each later one brings a collection a little after it
        if (CollectionPacing.Settled) _collectIn = CollectAfterFrames;
        else if (_batches.Count > 0) CollectionPacing.SettleAtFrameEnd();
        MergeMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Merges++;
    }

    private void MergeStatic(RenderWorld world)
    {
        _builtStatic = world.StaticVersion;
        // only what is hidden but not gone is kept (at a level change the old level is leaving)
        foreach (var r in _merged) if (IsSetAside(r) && !_setAside.Contains(r)) _setAside.Add(r);
        _oldBatches.AddRange(_batches);
        _batches.Clear();
        StaticScenery.CollectRuns(world.Renderers, _partsScratch, _flush);
        _merged.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++) if (renderers[i].batched) _merged.Add(renderers[i]);
        // squares prepared ahead stay uploaded when they are drawn again or set aside for now; the
        // others are freed over the next frames (ReleaseOld), not all in the frame a level changes
        ParkSetAside();
        // squares uploaded ahead and drawn now are looked after as drawn squares
        _ahead.RemoveAll(a => IsDrawn(a.cell));
    }

    private bool IsKept((Engine.Mesh mesh, Bounds bounds) old) => IsDrawn(old.mesh) || _parked.Contains(old.mesh);

    private bool IsDrawn(Engine.Mesh mesh)
    {
        for (int i = 0; i < _batches.Count; i++) if (ReferenceEquals(_batches[i].mesh, mesh)) return true;
        return false;
    }

    /// <summary>Frames after a level appears at which the collector may be run (see <see cref="CollectionPacing"/>):
    /// past the change's own work (the old level's bodies and squares leave over the first frames) and
    /// before the next level is made ahead.</summary>
    private const int CollectAfterFrames = 45;
    private int _collectIn;

    /// <summary>Squares of a level prepared ahead uploaded in one frame at most.</summary>
    private const int UploadsAheadPerFrame = 8;

    // squares uploaded ahead and not drawn yet, with the preparation they came from
    private readonly List<(Engine.Mesh cell, int preparation)> _ahead = new();

    /// <summary>
    /// Uploads the squares of the level made ahead a few a frame while the current one plays (a square
    /// not drawn yet shows nothing), so the frame the level appears in has them all on the GPU and
    /// their arrays go at once instead of living on through the level. Squares of earlier
    /// preparations that never came to be drawn (another level was played) are let go.
    /// </summary>
    private void UploadAhead()
    {
        for (int i = 0; i < UploadsAheadPerFrame && StaticScenery.TryTakeFresh(out var cell, out int preparation); i++)
        {
            GpuResources.SceneryCell(cell);
            _ahead.Add((cell, preparation));
        }
        // the last two preparations are kept: the next level's, and one made meanwhile (the try-out range)
        int keep = StaticScenery.Preparations - 1;
        if (_ahead.Count == 0 || _ahead[0].preparation >= keep) return;
        for (int i = _ahead.Count - 1; i >= 0; i--)
        {
            if (_ahead[i].preparation >= keep) continue;
            if (!IsDrawn(_ahead[i].cell) && !_parked.Contains(_ahead[i].cell)) GpuResources.Release(_ahead[i].cell);
            _ahead.RemoveAt(i);
        }
    }

    /// <summary>Squares no longer drawn freed in one frame at most.</summary>
    private const int ReleasesPerFrame = 24;

    private void ReleaseOld(int most)
    {
        int n = Math.Min(most, _oldBatches.Count);
        for (int i = 0; i < n; i++) GpuResources.Release(_oldBatches[i].mesh);
        _oldBatches.RemoveRange(0, n);
    }

    /// <summary>Keeps the squares of the scenery set aside (hidden, not destroyed) uploaded, and lets
    /// the others go with the old squares.</summary>
    private void ParkSetAside()
    {
        foreach (var p in _parked) _oldBatches.Add((p, p.bounds));
        _parked.Clear();
        for (int i = _setAside.Count - 1; i >= 0; i--)
            if (!IsSetAside(_setAside[i])) _setAside.RemoveAt(i);
        if (_setAside.Count > 0) StaticScenery.CollectHiddenRuns(_setAside, _partsScratch, _park);
        _oldBatches.RemoveAll(_isKept);
    }

    private static bool IsSetAside(MeshRenderer r) => !r.registered && !r.IsDestroyed && !r.IsLeaving && !r.sceneObject.ActiveInHierarchy;

    /// <summary>Lets the squares of set-aside scenery go once it is destroyed without being shown again.</summary>
    private void DropGoneSetAside()
    {
        for (int i = 0; i < _setAside.Count; i++)
        {
            if (IsSetAside(_setAside[i])) continue;
            ParkSetAside();
            return;
        }
    }

    // the squares prepared for a run set aside, if it has them, are kept as they are
    private void Park(List<MeshPart> run)
    {
        if (StaticScenery.Prepared(run) is not { } cells) return;
        foreach (var cell in cells) if (!IsDrawn(cell)) _parked.Add(cell);
    }

    private void Flush(List<MeshPart> run)
    {
        // a level's scenery is usually merged and cut ahead, off this thread
        var cells = StaticScenery.Prepared(run)
                    ?? _cutter.MergeAndSplit(run, StaticScenery.CellSize, Engine.Mesh.MaxVertices, "Scenery " + _batches.Count);
        foreach (var cell in cells) _batches.Add((cell, cell.bounds));
    }

    /// <summary>A soft round dot for particles.</summary>
    private static Texture2D MakeDot()
    {
        const int n = 32;
        var img = Raylib_cs.Raylib.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
            float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            Raylib_cs.Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(255 * MathF.Min(1f, a * 1.8f))));
        }
        var t = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }
}
