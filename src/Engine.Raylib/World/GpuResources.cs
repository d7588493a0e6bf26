using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.World;

/// <summary>A mesh uploaded to the GPU, split into pieces of at most <see cref="Engine.Mesh.MaxVertices"/>
/// vertices (raylib's 16-bit indices). Kept in <see cref="Engine.Mesh.BackendHandle"/>.</summary>
internal sealed class GpuMesh
{
    public RMesh[] parts = Array.Empty<RMesh>();
    public int version = -1;
    /// <summary>Every vertex colour is fully opaque (or there are none): drawn in an opaque
    /// colour, the mesh covers what lies behind it without blending.</summary>
    public bool opaque;
}

/// <summary>
/// Uploads engine meshes on first use and again when their version moves. Pictures go through
/// the UI layer's upload, so a texture shown both on a mesh and in the UI is uploaded once. A
/// camera's target texture keeps a boxed <see cref="RenderTexture2D"/> in its backend handle (what
/// the UI's raw image expects); its colour rows are upside down.
/// </summary>
public static class GpuResources
{
    private static readonly List<Engine.Mesh> _meshes = new();
    private static readonly List<Engine.Texture> _targets = new();

    /// <summary>Milliseconds spent uploading meshes so far, and how many (benchmarks read them).</summary>
    public static double UploadMs { get; private set; }
    public static int Uploads { get; private set; }

    internal static unsafe GpuMesh Mesh(Engine.Mesh m)
    {
        if (m.BackendHandle is GpuMesh g && g.version == m.Version) return g;
        // scenery kept in a native block, drawn on its own (it keeps its block)
        if (m.cellData is { } d) return Cell(m, d);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (m.BackendHandle is GpuMesh old) Free(old);
        else _meshes.Add(m);
        g = new GpuMesh { version = m.Version, opaque = Opaque(m) };
        g.parts = Split(m);
        m.BackendHandle = g;
        UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Uploads++;
        return g;
    }

    /// <summary>A square of merged scenery, uploaded on first use; it is only ever drawn, so its
    /// arrays go once the GPU has it.</summary>
    internal static GpuMesh SceneryCell(Engine.Mesh m)
    {
        if (m.BackendHandle is GpuMesh g && g.version == m.Version) return g;
        g = m.cellData is { } d ? Cell(m, d) : Mesh(m);
        m.ReleaseArrays();
        return g;
    }

    // a square whose data is in a native block laid out as the upload takes it
    private static unsafe GpuMesh Cell(Engine.Mesh m, CellData d)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (m.BackendHandle is GpuMesh old) Free(old);
        else _meshes.Add(m);
        var g = new GpuMesh { version = m.Version, opaque = d.Opaque };
        if (d.VertexCount > 0 && d.IndexCount > 0)
        {
            int nv = d.VertexCount;
            var rm = new RMesh
            {
                VertexCount = nv,
                TriangleCount = d.IndexCount / 3,
                Vertices = d.PositionData,
                Normals = d.NormalData,
                // untextured scenery has no texture coordinates to send: the GL makes their buffer
                // without filling it, and the plain program the scenery is drawn with never reads
                // it (nor would a program sampling the one-pixel default texture care what it holds)
                TexCoords = d.HasTexCoords ? d.TexCoordData : null,
                Colors = d.ColorData,
                Indices = d.IndexData,
            };
            Raylib_cs.Raylib.UploadMesh(&rm, false);
            // the block is freed with the arrays; drawing only asks whether there are indices at all
            rm.Vertices = null; rm.Normals = null; rm.TexCoords = null; rm.Colors = null;
            rm.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc(sizeof(ushort));
            g.parts = [rm];
        }
        m.BackendHandle = g;
        GC.KeepAlive(d);
        UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Uploads++;
        return g;
    }

    /// <summary>The uploaded pieces of a mesh (for code that draws with raylib directly).</summary>
    public static RMesh[] MeshParts(Engine.Mesh m) => Mesh(m).parts;

    /// <summary>The GPU texture for an engine texture: its uploaded pixels, or a camera's render target.</summary>
    public static Texture2D Texture(Engine.Texture t)
    {
        if (t.IsRenderTarget) return RenderTarget(t).Texture;
        return Engine.Raylib.Ui.UiTextures.TryGet(t, out var gpu, out _) ? gpu : default;
    }

    /// <summary>The render target of a camera's target texture, made on first use.</summary>
    public static RenderTexture2D RenderTarget(Engine.Texture t)
    {
        if (t.BackendHandle is RenderTexture2D rt) return rt;
        rt = Raylib_cs.Raylib.LoadRenderTexture(t.Width, t.Height);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        t.BackendHandle = rt;
        _targets.Add(t);
        return rt;
    }

    private static bool Opaque(Engine.Mesh m)
    {
        var c = m.colors;
        for (int i = 0; i < c.Length; i++) if (c[i].ToBytes().a != 255) return false;
        return true;
    }

    private static unsafe RMesh[] Split(Engine.Mesh m)
    {
        if (m.vertices.Length == 0 || m.triangles.Length == 0) return Array.Empty<RMesh>();
        var pieces = Engine.Mesh.SplitByVertexCount(m);
        var result = new RMesh[pieces.Count];
        for (int i = 0; i < pieces.Count; i++) result[i] = Upload(pieces[i]);
        return result;
    }

    private static unsafe RMesh Upload(Engine.Mesh m)
    {
        int nv = m.vertices.Length;
        int ni = m.triangles.Length;
        var rm = new RMesh
        {
            VertexCount = nv,
            TriangleCount = ni / 3,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(nv * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(nv * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(nv * 2 * sizeof(float))),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(ni * sizeof(ushort))),
        };
        bool colors = m.colors.Length == m.vertices.Length;
        if (colors) rm.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(nv * 4));
        var pos = new Span<float>(rm.Vertices, nv * 3);
        var nrm = new Span<float>(rm.Normals, nv * 3);
        var uv = new Span<float>(rm.TexCoords, nv * 2);
        var col = colors ? new Span<byte>(rm.Colors, nv * 4) : default;
        for (int i = 0; i < nv; i++) PutVertex(m, i, pos, nrm, uv, col, i);
        for (int i = 0; i < ni; i++) rm.Indices[i] = (ushort)m.triangles[i];
        Raylib_cs.Raylib.UploadMesh(&rm, false);
        // the GPU buffers hold the vertex data now and drawing never reads these copies again; of
        // the indices drawing only asks whether there are any (to draw indexed), so a one-index
        // stand-in is kept for that, freed with the mesh
        var stub = (ushort*)Raylib_cs.Raylib.MemAlloc(sizeof(ushort));
        Raylib_cs.Raylib.MemFree(rm.Indices); rm.Indices = stub;
        Raylib_cs.Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib_cs.Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib_cs.Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        if (rm.Colors is not null) { Raylib_cs.Raylib.MemFree(rm.Colors); rm.Colors = null; }
        return rm;
    }

    /// <summary>Writes vertex <paramref name="src"/> of <paramref name="m"/> at <paramref name="dst"/> of
    /// flat upload arrays: a missing normal points up, a missing texture coordinate is zero; colours
    /// only when <paramref name="col"/> is given.</summary>
    internal static void PutVertex(Engine.Mesh m, int src, Span<float> pos, Span<float> nrm, Span<float> uv, Span<byte> col, int dst)
    {
        var v = m.vertices[src];
        pos[dst * 3] = v.X; pos[dst * 3 + 1] = v.Y; pos[dst * 3 + 2] = v.Z;
        var n = src < m.normals.Length ? m.normals[src] : Vector3.UnitY;
        nrm[dst * 3] = n.X; nrm[dst * 3 + 1] = n.Y; nrm[dst * 3 + 2] = n.Z;
        var t = src < m.uv.Length ? m.uv[src] : Vector2.Zero;
        uv[dst * 2] = t.X; uv[dst * 2 + 1] = t.Y;
        if (col.IsEmpty) return;
        var (r, g, b, a) = m.colors[src].ToBytes();
        col[dst * 4] = r; col[dst * 4 + 1] = g; col[dst * 4 + 2] = b; col[dst * 4 + 3] = a;
    }

    private static void Free(GpuMesh g)
    {
        foreach (var p in g.parts) Raylib_cs.Raylib.UnloadMesh(p);
        g.parts = Array.Empty<RMesh>();
    }

    /// <summary>Frees a mesh made for one use (merged scenery).</summary>
    internal static void Release(Engine.Mesh m)
    {
        // a square never drawn gives its data back too
        if (m.cellData is not null) m.ReleaseArrays();
        if (m.BackendHandle is not GpuMesh g) return;
        Free(g);
        _meshes.Remove(m);
        m.BackendHandle = null;
    }

    /// <summary>Frees everything uploaded (the window is closing).</summary>
    public static void UnloadAll()
    {
        // the handles go too, so a window opened again uploads afresh
        foreach (var m in _meshes)
        {
            if (m.BackendHandle is GpuMesh g) Free(g);
            m.BackendHandle = null;
        }
        _meshes.Clear();
        foreach (var t in _targets)
        {
            if (t.BackendHandle is RenderTexture2D rt) Raylib_cs.Raylib.UnloadRenderTexture(rt);
            t.BackendHandle = null;
        }
        _targets.Clear();
    }
}
