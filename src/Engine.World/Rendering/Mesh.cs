using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle geometry in the game's left-handed space: positions, per-vertex normals, texture
/// coordinates, optional vertex colours and 32-bit indices. Front faces wind clockwise seen from
/// outside; the window backend mirrors to its own convention in one place. <see cref="Version"/>
/// changes whenever the data changes so the backend can upload it again.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours, or empty (white).</summary>
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();
    public Bounds bounds;
    public int Version { get; private set; }
    /// <summary>Whatever the window backend keeps for it; never touched by game code.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The most vertices one drawn piece of a mesh may have: what 16-bit indices address.
    /// Every place that cuts geometry into pieces uses this limit.</summary>
    public const int MaxVertices = 65535;

    /// <summary>A ground square's or a scenery piece's data, kept out of the managed heap in place of
    /// the arrays (which stay empty). A square's is freed once uploaded (see <see cref="ReleaseArrays"/>);
    /// a scenery piece's that was let go (see <see cref="LetGoOnceCut"/>) is made again when read.</summary>
    internal CellData? cellData
    {
        get
        {
            if (_cellData is null && _remake is not null) _remake.Restore();
            return _cellData;
        }
        set => _cellData = value;
    }

    private CellData? _cellData;
    // a scenery piece whose data goes once its squares are on the GPU, and how to make it again
    private SceneryRemake? _remake;
    private int _pieceVertices, _pieceIndices;
    // a square cut from such pieces: they may go once every square of the cut is uploaded
    internal SquaresPending? cutFrom;

    /// <summary>True once a window backend uploaded it and let its arrays go (see <see cref="ReleaseArrays"/>).</summary>
    public bool ArraysReleased { get; private set; }

    /// <summary>Lets the vertex and index arrays go once the backend has the mesh on the GPU, for
    /// geometry that is only drawn (merged scenery): the bounds stay, the arrays are empty after it.</summary>
    public void ReleaseArrays()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        triangles = Array.Empty<int>();
        if (_cellData is { } d)
        {
            _cellData = null;
            CellData.Release(d);
        }
        ArraysReleased = true;
        if (cutFrom is { } pending)
        {
            cutFrom = null;
            pending.OneUploaded();
        }
    }

    public int VertexCount => _remake is not null ? _pieceVertices : _cellData?.VertexCount ?? vertices.Length;
    public int TriangleCount => IndexCount / 3;
    internal int IndexCount => _remake is not null ? _pieceIndices : _cellData?.IndexCount ?? triangles.Length;

    /// <summary>True for a scenery piece whose data goes once cut (see <see cref="LetGoOnceCut"/>).</summary>
    internal bool MadeAgainWhenNeeded => _remake is not null;

    /// <summary>True while a scenery piece holds its data (always, for any other mesh).</summary>
    internal bool HoldsData => _remake is null || _cellData is not null;

    /// <summary>
    /// Lets the data of these scenery pieces (made by <see cref="Scenery"/>) go once the squares cut
    /// from them are on the GPU: the GPU has its own copy, and the pieces are kept only in case the
    /// level is drawn again after its squares went (shown again after another was played over it).
    /// Such a later cut has <paramref name="remake"/> make them again: it must make exactly these
    /// pieces, vertex for vertex (a deterministic build), and may be called on any thread.
    /// </summary>
    public static void LetGoOnceCut(IReadOnlyList<Mesh> pieces, Func<List<Mesh>> remake)
    {
        var all = new Mesh[pieces.Count];
        for (int i = 0; i < all.Length; i++)
        {
            var m = pieces[i];
            if (m._cellData is not { } d || m._remake is not null) throw new ArgumentException($"{m.name} is not a scenery piece of its own", nameof(pieces));
            m._pieceVertices = d.VertexCount;
            m._pieceIndices = d.IndexCount;
            all[i] = m;
        }
        var r = new SceneryRemake(all, remake);
        foreach (var m in all) m._remake = r;
    }

    /// <summary>Frees a let-go scenery piece's data (its squares are on the GPU).</summary>
    internal void LetGoData()
    {
        if (_remake is not { } r) return;
        lock (r)
        {
            if (_cellData is not { } d) return;
            _cellData = null;
            CellData.Release(d);
        }
    }

    /// <summary>Takes the data of a piece made again (the same piece) if this one has none.</summary>
    internal void TakeDataOf(Mesh again)
    {
        if (again._cellData is not { } d) return;
        again._cellData = null;
        if (_cellData is null) _cellData = d;
        else CellData.Release(d);
    }

    /// <summary>A piece made again that cannot stand for this one: it draws nothing from now on.</summary>
    internal void MarkEmpty()
    {
        _pieceVertices = _pieceIndices = 0;
        if (_cellData is { } d) CellData.Release(d);
        _cellData = null;
    }

    /// <summary>
    /// Geometry that is only ever merged as static scenery (a level's city), with its data in a
    /// native block laid out like a ground square's (see <see cref="CellData"/>) and its arrays
    /// empty: every level makes its city anew, and as arrays its pieces would be large objects the
    /// collector only frees in a full collection. Colours are kept as the bytes the GPU gets (a
    /// missing one is white, a missing normal points up). At most <see cref="MaxVertices"/> vertices.
    /// The block is freed when the mesh is collected.
    /// </summary>
    public static Mesh Scenery(string name, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles) =>
        Scenery(name, vertices, normals, colors, triangles, picked: default, numbers: default);

    /// <summary>
    /// What <see cref="Scenery(string, ReadOnlySpan{Vector3}, ReadOnlySpan{Vector3}, ReadOnlySpan{Color}, ReadOnlySpan{int})"/>
    /// makes of some of the given vertices, read straight from larger lists: the piece's vertex i is
    /// the lists' vertex <paramref name="picked"/>[i], and each of <paramref name="triangles"/> (in the
    /// lists' numbering) becomes <paramref name="numbers"/>[t], its number in the piece.
    /// </summary>
    public static Mesh Scenery(string name, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors,
        ReadOnlySpan<int> triangles, ReadOnlySpan<int> picked, ReadOnlySpan<int> numbers)
    {
        bool all = picked.IsEmpty && numbers.IsEmpty;
        int count = all ? vertices.Length : picked.Length;
        if (count > MaxVertices) throw new ArgumentException($"{count} vertices: a scenery piece holds at most {MaxVertices}", nameof(vertices));
        var d = CellData.Make(count, triangles.Length, texCoords: false, colors: true);
        var pos = d.Positions;
        var nrm = d.Normals;
        var col = d.Colors;
        var idx = d.Indices;
        for (int i = 0; i < count; i++)
        {
            int v = all ? i : picked[i];
            pos[i] = vertices[v];
            nrm[i] = v < normals.Length ? normals[v] : Vector3.UnitY;
            var (r, g, b, a) = (v < colors.Length ? colors[v] : Color.White).ToBytes();
            col[i * 4] = r; col[i * 4 + 1] = g; col[i * 4 + 2] = b; col[i * 4 + 3] = a;
        }
        for (int i = 0; i < triangles.Length; i++) idx[i] = checked((ushort)(all ? triangles[i] : numbers[triangles[i]]));
        var m = new Mesh { name = name, cellData = d };
        m.MarkChanged(BoundsOf(pos));
        return m;
    }

    /// <summary>This mesh with its data in arrays: itself when it has them, otherwise a copy read out of
    /// its native block (colours as the bytes the GPU gets).</summary>
    public Mesh WithArrays()
    {
        if (cellData is not { } d) return this;
        var c = d.Colors;
        var cols = new Color[c.Length / 4];
        for (int i = 0; i < cols.Length; i++) cols[i] = Color.FromBytes(c[i * 4], c[i * 4 + 1], c[i * 4 + 2], c[i * 4 + 3]);
        var ind = d.Indices;
        var tris = new int[ind.Length];
        for (int i = 0; i < tris.Length; i++) tris[i] = ind[i];
        return new Mesh
        {
            name = name,
            vertices = d.Positions.ToArray(),
            normals = d.Normals.ToArray(),
            uv = d.TexCoords.ToArray(),
            colors = cols,
            triangles = tris,
            bounds = bounds,
        };
    }

    /// <summary>Takes <paramref name="b"/> as the bounds and tells the backend the data changed (for data
    /// held outside the arrays).</summary>
    internal void MarkChanged(Bounds b)
    {
        bounds = b;
        Version++;
    }

    /// <summary>Recomputes the bounds and tells the backend the data changed.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds() => bounds = BoundsOf(cellData is { } d ? d.Positions : vertices);

    private static Bounds BoundsOf(ReadOnlySpan<Vector3> v)
    {
        if (v.Length == 0) return default;
        Vector3 lo = v[0], hi = v[0];
        for (int i = 1; i < v.Length; i++) { lo = Vector3.Min(lo, v[i]); hi = Vector3.Max(hi, v[i]); }
        return Bounds.FromMinMax(lo, hi);
    }

    /// <summary>
    /// The one routine that splits a mesh by vertex count: the mesh itself when it has at most
    /// <paramref name="maxVertices"/> vertices, otherwise pieces named "NAME 0", "NAME 1"... that hold
    /// consecutive runs of its triangles, in order, each with only the vertices its triangles use.
    /// </summary>
    public static List<Mesh> SplitByVertexCount(Mesh m, int maxVertices = MaxVertices)
    {
        if (m.vertices.Length <= maxVertices) return [m];
        var pieces = new List<Mesh>();
        var tris = m.triangles;
        var map = new int[m.vertices.Length];
        Array.Fill(map, -1);
        var used = new List<int>(maxVertices);
        int start = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            int add = 0;
            for (int k = 0; k < 3; k++) if (map[tris[i + k]] < 0) add++;
            if (used.Count + add > maxVertices)
            {
                pieces.Add(Piece(m, start, i, used, map, pieces.Count));
                start = i;
            }
            for (int k = 0; k < 3; k++)
            {
                int src = tris[i + k];
                if (map[src] < 0) { map[src] = used.Count; used.Add(src); }
            }
        }
        pieces.Add(Piece(m, start, tris.Length, used, map, pieces.Count));
        return pieces;
    }

    private static Mesh Piece(Mesh m, int triFrom, int triTo, List<int> used, int[] map, int index)
    {
        int n = used.Count;
        bool colored = m.colors.Length == m.vertices.Length;
        var piece = new Mesh
        {
            name = m.name + " " + index,
            vertices = new Vector3[n],
            normals = new Vector3[n],
            uv = new Vector2[n],
            colors = colored ? new Color[n] : Array.Empty<Color>(),
            triangles = new int[triTo - triFrom],
        };
        for (int dst = 0; dst < n; dst++)
        {
            int src = used[dst];
            piece.vertices[dst] = m.vertices[src];
            piece.normals[dst] = src < m.normals.Length ? m.normals[src] : Vector3.UnitY;
            piece.uv[dst] = src < m.uv.Length ? m.uv[src] : Vector2.Zero;
            if (colored) piece.colors[dst] = m.colors[src];
        }
        for (int i = triFrom; i < triTo; i++) piece.triangles[i - triFrom] = map[m.triangles[i]];
        foreach (int src in used) map[src] = -1;
        used.Clear();
        piece.MarkChanged();
        return piece;
    }

    /// <summary>A copy whose vertices all carry one colour (materials multiply it).</summary>
    public Mesh WithColor(Color c)
    {
        var m = Copy();
        m.colors = new Color[m.vertices.Length];
        Array.Fill(m.colors, c);
        m.MarkChanged();
        return m;
    }

    public Mesh Copy() => new()
    {
        name = name,
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        colors = (Color[])colors.Clone(),
        triangles = (int[])triangles.Clone(),
        bounds = bounds,
    };

    // ---- generated primitives ---------------------------------------------------------------

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u and v span the face; corners at centre ± u ± v
            var c = n * Math.Abs(Vector3.Dot(n, h));
            var hu = u * Math.Abs(Vector3.Dot(u, h));
            var hv = v * Math.Abs(Vector3.Dot(v, h));
            int i0 = b.Add(c - hu - hv, n, new Vector2(0, 1));
            int i1 = b.Add(c + hu - hv, n, new Vector2(1, 1));
            int i2 = b.Add(c + hu + hv, n, new Vector2(1, 0));
            int i3 = b.Add(c - hu + hv, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int segments = 16)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, Vector3.Zero, radius, 0, rings, rings, segments);
        return b.Build("Sphere");
    }

    /// <summary>A capsule along Y centred on the origin; <paramref name="height"/> includes the caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int rings = 8, int segments = 16)
    {
        var b = new MeshBuilder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int hr = Math.Max(2, rings / 2) * 2;
        // top hemisphere, then bottom hemisphere; the gap between is the cylinder
        AddSphereBand(b, new Vector3(0, half, 0), radius, 0, hr / 2, hr, segments);
        AddSphereBand(b, new Vector3(0, -half, 0), radius, hr / 2, hr, hr, segments);
        AddTube(b, radius, -half, half, segments);
        return b.Build("Capsule");
    }

    /// <summary>A closed cylinder along Y centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        AddTube(b, radius, -h, h, segments);
        foreach (float y in new[] { h, -h })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int c = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = -1, prev = -1;
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var p = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
                int i = b.Add(p, n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
                if (prev >= 0) b.Tri(c, prev, i);
                else first = i;
                prev = i;
            }
            _ = first;
        }
        return b.Build("Cylinder");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, d = depth * 0.5f;
        var n = Vector3.UnitY;
        int i0 = b.Add(new Vector3(-w, 0, -d), n, new Vector2(0, 1));
        int i1 = b.Add(new Vector3(w, 0, -d), n, new Vector2(1, 1));
        int i2 = b.Add(new Vector3(w, 0, d), n, new Vector2(1, 0));
        int i3 = b.Add(new Vector3(-w, 0, d), n, new Vector2(0, 0));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Plane");
    }

    /// <summary>A flat rectangle in the XY plane facing -Z (towards a camera looking along +Z), for
    /// pictures such as a cut-out person.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-w, -h, 0), n, new Vector2(0, 1));
        int i1 = b.Add(new Vector3(w, -h, 0), n, new Vector2(1, 1));
        int i2 = b.Add(new Vector3(w, h, 0), n, new Vector2(1, 0));
        int i3 = b.Add(new Vector3(-w, h, 0), n, new Vector2(0, 0));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    private static void AddSphereBand(MeshBuilder b, Vector3 c, float r, int ringFrom, int ringTo, int rings, int segments)
    {
        int stride = segments + 1;
        int start = b.Count;
        for (int ring = ringFrom; ring <= ringTo; ring++)
        {
            float phi = MathF.PI * ring / rings;
            float y = MathF.Cos(phi), sr = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(a) * sr, y, MathF.Sin(a) * sr);
                b.Add(c + n * r, n, new Vector2((float)s / segments, (float)ring / rings));
            }
        }
        for (int ring = 0; ring < ringTo - ringFrom; ring++)
        for (int s = 0; s < segments; s++)
        {
            int i0 = start + ring * stride + s, i1 = i0 + 1, i2 = i0 + stride + 1, i3 = i0 + stride;
            b.Quad(i0, i1, i2, i3);
        }
    }

    private static void AddTube(MeshBuilder b, float r, float y0, float y1, int segments)
    {
        if (y1 - y0 <= 1e-6f) return;
        int start = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Add(new Vector3(n.X * r, y1, n.Z * r), n, new Vector2((float)s / segments, 0));
            b.Add(new Vector3(n.X * r, y0, n.Z * r), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = start + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1);
        }
    }

    // ---- merging ------------------------------------------------------------------------------

    /// <summary>One mesh holding every part placed in world space, each part's vertices tinted by its
    /// colour. Static scenery is merged this way so it draws in a few calls.</summary>
    public static Mesh Merge(IReadOnlyList<MeshPart> parts, string name = "Merged")
    {
        int nv = 0, ni = 0;
        for (int i = 0; i < parts.Count; i++) { nv += parts[i].mesh.vertices.Length; ni += parts[i].mesh.triangles.Length; }
        var m = new Mesh
        {
            name = name,
            vertices = new Vector3[nv], normals = new Vector3[nv], uv = new Vector2[nv],
            colors = new Color[nv], triangles = new int[ni],
        };
        int v = 0, t = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var src = part.mesh;
            var mat = part.localToWorld;
            Matrix4x4.Invert(mat, out var inv);
            var nmat = Matrix4x4.Transpose(inv);
            bool mirrored = mat.GetDeterminant() < 0f;
            for (int i = 0; i < src.vertices.Length; i++)
            {
                m.vertices[v + i] = Vector3.Transform(src.vertices[i], mat);
                var n = i < src.normals.Length ? Vector3.TransformNormal(src.normals[i], nmat) : Vector3.UnitY;
                m.normals[v + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                m.uv[v + i] = i < src.uv.Length ? src.uv[i] : default;
                var c = i < src.colors.Length ? src.colors[i] : Color.White;
                m.colors[v + i] = c * part.color;
            }
            for (int i = 0; i < src.triangles.Length; i += 3)
            {
                m.triangles[t + i] = src.triangles[i] + v;
                m.triangles[t + i + 1] = src.triangles[mirrored ? i + 2 : i + 1] + v;
                m.triangles[t + i + 2] = src.triangles[mirrored ? i + 1 : i + 2] + v;
            }
            v += src.vertices.Length;
            t += src.triangles.Length;
        }
        m.MarkChanged();
        return m;
    }
}

/// <summary>One piece handed to <see cref="Mesh.Merge"/>.</summary>
public readonly record struct MeshPart(Mesh mesh, Matrix4x4 localToWorld, Color color);

/// <summary>Collects vertices and triangles; fixes every triangle's winding from its normals so
/// generators need not track it.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new(), _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public int Count => _v.Count;

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(p); _n.Add(n); _uv.Add(uv);
        return _v.Count - 1;
    }

    public void Tri(int a, int b, int c)
    {
        var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (cross.LengthSquared() < 1e-16f) return; // degenerate (sphere poles)
        var n = _n[a] + _n[b] + _n[c];
        // left-handed front faces: the cross product of the edges points against the outward normal
        if (Vector3.Dot(cross, n) > 0f) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh { name = name, vertices = _v.ToArray(), normals = _n.ToArray(), uv = _uv.ToArray(), triangles = _t.ToArray() };
        m.MarkChanged();
        return m;
    }
}
