using System.Numerics;
using System.Runtime.InteropServices;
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

    // a square whose data is in a native block, written into records for the upload
    private static unsafe GpuMesh Cell(Engine.Mesh m, CellData d)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (m.BackendHandle is GpuMesh old) Free(old);
        else _meshes.Add(m);
        var g = new GpuMesh { version = m.Version, opaque = d.Opaque };
        if (d.VertexCount > 0 && d.IndexCount > 0)
        {
            int nv = d.VertexCount;
            bool uv = d.HasTexCoords;
            int stride = VertexRecords.Stride(uv);
            var records = (byte*)NativeMemory.Alloc((nuint)(nv * stride));
            CellRecords(d, records);
            // the block is freed with the arrays
            if (VertexRecords.TryUpload(records, nv, uv, false, d.IndexData, d.IndexCount, out var rm)) g.parts = [rm];
            NativeMemory.Free(records);
        }
        m.BackendHandle = g;
        GC.KeepAlive(d);
        UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Uploads++;
        return g;
    }

    /// <summary>Writes the vertex records of a square's block (<see cref="VertexRecords"/>); without
    /// colours it is white.</summary>
    internal static unsafe void CellRecords(CellData d, byte* records)
    {
        int stride = VertexRecords.Stride(d.HasTexCoords);
        var pos = d.Positions;
        var nrm = d.Normals;
        var col = d.Colors;
        var tex = d.TexCoords;
        for (int i = 0; i < d.VertexCount; i++)
        {
            byte* r = records + i * stride;
            if (col.IsEmpty) VertexRecords.Write(r, pos[i], nrm[i], 255, 255, 255, 255);
            else VertexRecords.Write(r, pos[i], nrm[i], col[i * 4], col[i * 4 + 1], col[i * 4 + 2], col[i * 4 + 3]);
            if (d.HasTexCoords) VertexRecords.WriteTexCoord(r, tex[i]);
        }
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
        int made = 0;
        foreach (var piece in pieces)
            if (Upload(piece, out var rm)) result[made++] = rm;
        if (made < result.Length) Array.Resize(ref result, made);
        return result;
    }

    private static unsafe bool Upload(Engine.Mesh m, out RMesh rm)
    {
        int nv = m.vertices.Length;
        int ni = m.triangles.Length;
        bool uv = m.uv.Length > 0;
        int stride = VertexRecords.Stride(uv);
        var records = (byte*)NativeMemory.Alloc((nuint)(nv * stride));
        var indices = (ushort*)NativeMemory.Alloc((nuint)(ni * sizeof(ushort)));
        bool colors = m.colors.Length == nv;
        for (int i = 0; i < nv; i++) PutVertex(m, i, records + i * stride, colors, uv);
        for (int i = 0; i < ni; i++) indices[i] = (ushort)m.triangles[i];
        bool made = VertexRecords.TryUpload(records, nv, uv, false, indices, ni, out rm);
        // the GPU buffers hold the data now and drawing never reads these copies again
        NativeMemory.Free(records);
        NativeMemory.Free(indices);
        return made;
    }

    /// <summary>Writes the record of vertex <paramref name="src"/> of <paramref name="m"/> (see
    /// <see cref="VertexRecords"/>): a missing normal points up, without <paramref name="colors"/> the
    /// colour is white (raylib's default), a missing texture coordinate is zero (written only when
    /// <paramref name="texCoords"/>, after the piece number a joined body's records have room for when
    /// <paramref name="parts"/>).</summary>
    internal static unsafe void PutVertex(Engine.Mesh m, int src, byte* record, bool colors, bool texCoords, bool parts = false)
    {
        var n = src < m.normals.Length ? m.normals[src] : Vector3.UnitY;
        var (r, g, b, a) = colors ? m.colors[src].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
        VertexRecords.Write(record, m.vertices[src], n, r, g, b, a);
        if (texCoords) VertexRecords.WriteTexCoord(record, src < m.uv.Length ? m.uv[src] : Vector2.Zero, parts);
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
