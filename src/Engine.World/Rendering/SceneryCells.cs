using System.Numerics;

namespace Engine;

/// <summary>
/// Cuts merged scenery (world-space vertices) into square cells on the ground plane so the view
/// test can skip the parts of the city behind or beside the camera; a whole block in one mesh
/// would always be drawn. Each triangle goes to the cell under its centre, in its original order;
/// a cell with more vertices than the GPU's 16-bit indices allow goes on in another mesh.
/// The merge and the cut work in native buffers (one thread at a time per instance) that go back to
/// the system when the cut is done, so neither the collector nor the rest of the level carries
/// them; the cells' data goes in native blocks too (see <see cref="CellData"/>).
/// </summary>
internal sealed class SceneryCells
{
    // the merged geometry of one run of parts
    private readonly ScratchList<Vector3> _v = new(), _n = new();
    private readonly ScratchList<Vector2> _uv = new();
    private readonly ScratchList<Color> _c = new();
    private readonly ScratchList<int> _t = new();
    // the cut: each triangle's cell, the triangles sorted by cell, the vertex remap of a piece
    private readonly ScratchList<int> _cellOf = new(), _sorted = new(), _remap = new();
    private readonly List<int> _cellCount = new(), _pieceVerts = new(), _pieceTris = new();
    private readonly Dictionary<long, int> _cellIndex = new();

    /// <summary>Merges the parts in world space, each tinted by its colour (what <see cref="Engine.Mesh.Merge"/>
    /// makes), and cuts the result into cells.</summary>
    public List<Engine.Mesh> MergeAndSplit(IReadOnlyList<MeshPart> parts, float cellSize, int maxVertices, string name)
    {
        int nv = 0, nt = 0;
        for (int i = 0; i < parts.Count; i++) { nv += parts[i].mesh.VertexCount; nt += parts[i].mesh.IndexCount; }
        var mv = _v.Room(nv);
        var mn = _n.Room(nv);
        var muv = _uv.Room(nv);
        var mt = _t.Room(nt);
        var mc = _c.Room(nv);
        int v = 0, t = 0;
        bool anyUv = false;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var src = part.mesh;
            var mat = part.localToWorld;
            Matrix4x4.Invert(mat, out var inv);
            var nmat = Matrix4x4.Transpose(inv);
            bool mirrored = mat.GetDeterminant() < 0f;
            int count = src.VertexCount, indices = src.IndexCount;
            // scenery kept in a native block (a level's city) or in arrays
            var d = src.cellData;
            ReadOnlySpan<Vector3> sv = d is null ? src.vertices : d.Positions;
            ReadOnlySpan<Vector3> sn = d is null ? src.normals : d.Normals;
            ReadOnlySpan<Vector2> suv = d is null ? src.uv : d.TexCoords;
            ReadOnlySpan<byte> sc = d is null ? default : d.Colors;
            anyUv |= suv.Length > 0;
            for (int i = 0; i < count; i++)
            {
                mv[v + i] = Vector3.Transform(sv[i], mat);
                var n = i < sn.Length ? Vector3.TransformNormal(sn[i], nmat) : Vector3.UnitY;
                mn[v + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                muv[v + i] = i < suv.Length ? suv[i] : default;
                var c = d is null
                    ? i < src.colors.Length ? src.colors[i] : Color.White
                    : i * 4 < sc.Length ? Color.FromBytes(sc[i * 4], sc[i * 4 + 1], sc[i * 4 + 2], sc[i * 4 + 3]) : Color.White;
                mc[v + i] = c * part.color;
            }
            if (d is null) Indices<int>(src.triangles, mt.Slice(t, indices), v, mirrored);
            else Indices<ushort>(d.Indices, mt.Slice(t, indices), v, mirrored);
            v += count;
            t += indices;
        }
        // untextured scenery (all of a city) gets no texture coordinates: the backend reads none as zero
        var cells = Cut(mv, mn, muv, mc, nv, mt, nt, cellSize, maxVertices, name, uvCount: anyUv ? int.MaxValue : 0);
        _v.Release(); _n.Release(); _uv.Release(); _t.Release(); _c.Release();
        return cells;
    }

    public List<Engine.Mesh> Split(Engine.Mesh m, float cellSize, int maxVertices, string name) =>
        Cut(m.vertices, m.normals, m.uv, m.colors.Length == m.vertices.Length ? m.colors : default, m.vertices.Length,
            m.triangles, m.triangles.Length, cellSize, maxVertices, name, m.normals.Length, m.uv.Length);

    // colours: one a vertex, or none
    private List<Engine.Mesh> Cut(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors, int nv,
        ReadOnlySpan<int> tris, int nt, float cellSize, int maxVertices, string name, int normalCount = int.MaxValue, int uvCount = int.MaxValue)
    {
        maxVertices = Math.Min(maxVertices, Engine.Mesh.MaxVertices);
        // each triangle's cell, cells numbered in the order they are first met
        int triCount = nt / 3;
        var cellOf = _cellOf.Room(triCount);
        var sorted = _sorted.Room(triCount);
        _cellIndex.Clear();
        _cellCount.Clear();
        for (int k = 0; k < triCount; k++)
        {
            int i = k * 3;
            var c = (v[tris[i]] + v[tris[i + 1]] + v[tris[i + 2]]) / 3f;
            long key = ((long)(int)MathF.Floor(c.X / cellSize) << 32) | (uint)(int)MathF.Floor(c.Z / cellSize);
            if (!_cellIndex.TryGetValue(key, out int cell)) { cell = _cellCount.Count; _cellIndex[key] = cell; _cellCount.Add(0); }
            cellOf[k] = cell;
            _cellCount[cell]++;
        }
        // the triangles grouped by cell, each cell's in their original order
        int cells = _cellCount.Count;
        Span<int> start = cells <= 1024 ? stackalloc int[cells] : new int[cells];
        for (int c = 0, sum = 0; c < cells; c++) { start[c] = sum; sum += _cellCount[c]; }
        for (int k = 0; k < triCount; k++) sorted[start[cellOf[k]]++] = k;

        _remap.Fill(nv, -1);
        var result = new List<Engine.Mesh>();
        _pieceVerts.Clear();
        _pieceTris.Clear();
        bool colored = !colors.IsEmpty;
        void Flush(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors)
        {
            if (_pieceTris.Count == 0) return;
            int count = _pieceVerts.Count;
            // the square's data goes in a native block, freed once it is uploaded (see CellData)
            var d = CellData.Make(count, _pieceTris.Count, uvCount > 0, colored);
            var pos = d.Positions;
            var nrm = d.Normals;
            var tex = d.TexCoords;
            var col = d.Colors;
            Vector3 lo = v[_pieceVerts[0]], hi = lo;
            for (int dst = 0; dst < count; dst++)
            {
                int src = _pieceVerts[dst];
                var p = v[src];
                pos[dst] = p;
                lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
                nrm[dst] = src < normalCount ? normals[src] : Vector3.UnitY;
                if (uvCount > 0) tex[dst] = src < uvCount ? uv[src] : default;
                if (colored)
                {
                    var (r, g, b, a) = colors[src].ToBytes();
                    col[dst * 4] = r; col[dst * 4 + 1] = g; col[dst * 4 + 2] = b; col[dst * 4 + 3] = a;
                }
                _remap[src] = -1;
            }
            var idx = d.Indices;
            for (int i = 0; i < _pieceTris.Count; i++) idx[i] = (ushort)_pieceTris[i];
            var piece = new Engine.Mesh { name = name + " " + result.Count, cellData = d };
            piece.MarkChanged(Bounds.FromMinMax(lo, hi));
            result.Add(piece);
            _pieceVerts.Clear();
            _pieceTris.Clear();
        }
        for (int c = 0, at = 0; c < cells; c++)
        {
            int end = at + _cellCount[c];
            for (; at < end; at++)
            {
                int i = _sorted[at] * 3;
                if (_pieceVerts.Count + 3 > maxVertices) Flush(v, normals, uv, colors);
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[i + k];
                    int dst = _remap[src];
                    if (dst < 0) { dst = _remap[src] = _pieceVerts.Count; _pieceVerts.Add(src); }
                    _pieceTris.Add(dst);
                }
            }
            Flush(v, normals, uv, colors);
        }
        _cellOf.Release(); _sorted.Release(); _remap.Release();
        return result;
    }

    // a part's triangles, numbered after the vertices merged before it, wound back when it is mirrored
    private static void Indices<T>(ReadOnlySpan<T> src, Span<int> dst, int first, bool mirrored) where T : unmanaged, System.Numerics.IBinaryInteger<T>
    {
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            dst[i] = int.CreateTruncating(src[i]) + first;
            dst[i + 1] = int.CreateTruncating(src[mirrored ? i + 2 : i + 1]) + first;
            dst[i + 2] = int.CreateTruncating(src[mirrored ? i + 1 : i + 2]) + first;
        }
    }
}
