using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Cuts merged scenery (world-space vertices) into square cells on the ground plane so the view
/// test can skip the parts of the city behind or beside the camera; a whole block in one mesh
/// would always be drawn. Each triangle goes to the cell under its centre, in its original order;
/// a cell with more vertices than the GPU's 16-bit indices allow goes on in another mesh.
/// The parts are cut where they lie, each vertex placed in the world as it is read, so no merged
/// copy of a run is ever made: the cut's own lists (a cell a triangle, a number a vertex) are
/// native buffers (one thread at a time per instance) that go back to the system when the cut is
/// done, and the cells' data goes in native blocks too (see <see cref="CellData"/>).
/// </summary>
internal sealed class SceneryCells
{
    // the cut: each triangle's cell, the triangles sorted by cell, the vertex remap of a piece
    private readonly ScratchList<int> _cellOf = new(), _sorted = new(), _remap = new();
    private readonly List<int> _cellCount = new(), _pieceVerts = new(), _pieceTris = new();
    private readonly Dictionary<long, int> _cellIndex = new();
    // the run's parts as placed, and where each one's vertices and indices start in the run
    private readonly List<Placed> _placed = new();

    /// <summary>Merges the parts in world space, each tinted by its colour (what <see cref="Engine.Mesh.Merge"/>
    /// makes), and cuts the result into cells.</summary>
    public List<Engine.Mesh> MergeAndSplit(IReadOnlyList<MeshPart> parts, float cellSize, int maxVertices, string name)
    {
        _placed.Clear();
        int nv = 0, nt = 0;
        bool anyUv = false;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var src = part.mesh;
            var mat = part.localToWorld;
            Matrix4x4.Invert(mat, out var inv);
            // scenery kept in a native block (a level's city) or in arrays
            var d = src.cellData;
            int count = src.VertexCount, indices = src.IndexCount;
            anyUv |= (d is null ? src.uv.Length : d.TexCoords.Length) > 0;
            _placed.Add(new Placed(src, d, mat, Matrix4x4.Transpose(inv), mat.GetDeterminant() < 0f, part.color, nv, nt, count));
            nv += count;
            nt += indices;
        }
        // untextured scenery (all of a city) gets no texture coordinates: the backend reads none as zero
        var run = new Run(_placed, nv, nt);
        var cells = Cut(ref run, cellSize, maxVertices, name, uvCount: anyUv ? int.MaxValue : 0);
        LetGoOnceUploaded(parts, cells);
        _placed.Clear();
        return cells;
    }

    // pieces that need not keep their data once the GPU has these squares let it go when the last
    // square is uploaded
    private static void LetGoOnceUploaded(IReadOnlyList<MeshPart> parts, List<Engine.Mesh> cells)
    {
        int n = 0;
        for (int i = 0; i < parts.Count; i++) if (parts[i].mesh.MadeAgainWhenNeeded) n++;
        if (n == 0) return;
        var pieces = new Engine.Mesh[n];
        for (int i = 0, k = 0; i < parts.Count; i++) if (parts[i].mesh.MadeAgainWhenNeeded) pieces[k++] = parts[i].mesh;
        if (cells.Count == 0)
        {
            foreach (var p in pieces) p.LetGoData();
            return;
        }
        var pending = new SquaresPending(pieces, cells.Count);
        foreach (var cell in cells) cell.cutFrom = pending;
    }

    public List<Engine.Mesh> Split(Engine.Mesh m, float cellSize, int maxVertices, string name)
    {
        var one = new Arrays(m.vertices, m.normals, m.uv, m.colors.Length == m.vertices.Length ? m.colors : default, m.triangles);
        return Cut(ref one, cellSize, maxVertices, name, m.uv.Length);
    }

    /// <summary>What the cut reads: a run of vertices and of triangle corners.</summary>
    private interface IGeometry
    {
        int VertexCount { get; }
        int IndexCount { get; }
        bool HasColors { get; }
        Vector3 Position(int v);
        int Corner(int i);
        /// <summary>Everything of one vertex but its texture coordinate.</summary>
        void Vertex(int v, out Vector3 position, out Vector3 normal, out Color color);
        Vector2 TexCoord(int v);
    }

    // one mesh's arrays as they are; colours one a vertex or none, a missing normal points up
    private readonly ref struct Arrays(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> c, ReadOnlySpan<int> t) : IGeometry
    {
        private readonly ReadOnlySpan<Vector3> _v = v, _n = n;
        private readonly ReadOnlySpan<Vector2> _uv = uv;
        private readonly ReadOnlySpan<Color> _c = c;
        private readonly ReadOnlySpan<int> _t = t;

        public int VertexCount => _v.Length;
        public int IndexCount => _t.Length;
        public bool HasColors => !_c.IsEmpty;
        public Vector3 Position(int v) => _v[v];
        public int Corner(int i) => _t[i];
        public Vector2 TexCoord(int v) => v < _uv.Length ? _uv[v] : default;

        public void Vertex(int v, out Vector3 position, out Vector3 normal, out Color color)
        {
            position = _v[v];
            normal = v < _n.Length ? _n[v] : Vector3.UnitY;
            color = _c.IsEmpty ? default : _c[v];
        }
    }

    /// <summary>A part of a run: its mesh (data in a native block or in arrays) as placed and tinted,
    /// numbered after the parts before it.</summary>
    private readonly record struct Placed(Engine.Mesh Mesh, CellData? Data, Matrix4x4 Place, Matrix4x4 NormalPlace, bool Mirrored,
        Color Tint, int FirstVertex, int FirstIndex, int Vertices);

    // a run of parts read as the one mesh that merging them would make (see Engine.Mesh.Merge): each
    // vertex placed in the world and tinted as it is read, each part's triangles numbered after the
    // vertices before it and wound back when the part is mirrored
    private readonly struct Run(List<Placed> parts, int vertices, int indices) : IGeometry
    {
        public int VertexCount => vertices;
        public int IndexCount => indices;
        public bool HasColors => true;

        private ref readonly Placed PartOfVertex(int v, out int local)
        {
            var all = CollectionsMarshal.AsSpan(parts);
            ref readonly var p = ref all[all.Length == 1 ? 0 : Find(all, v, vertex: true)];
            local = v - p.FirstVertex;
            return ref p;
        }

        private static int Find(ReadOnlySpan<Placed> all, int at, bool vertex)
        {
            int lo = 0, hi = all.Length - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                int first = vertex ? all[mid].FirstVertex : all[mid].FirstIndex;
                // a part without vertices or indices starts where the next one does: the later wins
                if (first <= at) lo = mid; else hi = mid - 1;
            }
            return lo;
        }

        public Vector3 Position(int v)
        {
            ref readonly var p = ref PartOfVertex(v, out int i);
            var src = p.Data is { } d ? d.Positions[i] : p.Mesh.vertices[i];
            return Vector3.Transform(src, p.Place);
        }

        public int Corner(int at)
        {
            var all = CollectionsMarshal.AsSpan(parts);
            ref readonly var p = ref all[all.Length == 1 ? 0 : Find(all, at, vertex: false)];
            int i = at - p.FirstIndex, k = i % 3;
            // a mirrored part's triangles go the other way round: its second and third corners swap
            if (p.Mirrored && k != 0) i += k == 1 ? 1 : -1;
            int local = p.Data is { } d ? d.Indices[i] : p.Mesh.triangles[i];
            return local + p.FirstVertex;
        }

        public void Vertex(int v, out Vector3 position, out Vector3 normal, out Color color)
        {
            ref readonly var p = ref PartOfVertex(v, out int i);
            var m = p.Mesh;
            var d = p.Data;
            position = Vector3.Transform(d is null ? m.vertices[i] : d.Positions[i], p.Place);
            int normals = d is null ? m.normals.Length : d.VertexCount;
            var n = i < normals ? Vector3.TransformNormal(d is null ? m.normals[i] : d.Normals[i], p.NormalPlace) : Vector3.UnitY;
            normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            Color c;
            if (d is null) c = i < m.colors.Length ? m.colors[i] : Color.White;
            else
            {
                var b = d.Colors;
                c = i * 4 < b.Length ? Color.FromBytes(b[i * 4], b[i * 4 + 1], b[i * 4 + 2], b[i * 4 + 3]) : Color.White;
            }
            color = c * p.Tint;
        }

        public Vector2 TexCoord(int v)
        {
            ref readonly var p = ref PartOfVertex(v, out int i);
            var uv = p.Data is { } d ? d.TexCoords : p.Mesh.uv;
            return i < uv.Length ? uv[i] : default;
        }
    }

    private List<Engine.Mesh> Cut<TGeometry>(ref TGeometry g, float cellSize, int maxVertices, string name, int uvCount)
        where TGeometry : IGeometry, allows ref struct
    {
        maxVertices = Math.Min(maxVertices, Engine.Mesh.MaxVertices);
        int nv = g.VertexCount;
        // each triangle's cell, cells numbered in the order they are first met
        int triCount = g.IndexCount / 3;
        var cellOf = _cellOf.Room(triCount);
        var sorted = _sorted.Room(triCount);
        _cellIndex.Clear();
        _cellCount.Clear();
        for (int k = 0; k < triCount; k++)
        {
            int i = k * 3;
            var c = (g.Position(g.Corner(i)) + g.Position(g.Corner(i + 1)) + g.Position(g.Corner(i + 2))) / 3f;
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
        bool colored = g.HasColors;
        for (int c = 0, at = 0; c < cells; c++)
        {
            int end = at + _cellCount[c];
            for (; at < end; at++)
            {
                int i = _sorted[at] * 3;
                if (_pieceVerts.Count + 3 > maxVertices) Flush(ref g, result, name, uvCount, colored);
                for (int k = 0; k < 3; k++)
                {
                    int src = g.Corner(i + k);
                    int dst = _remap[src];
                    if (dst < 0) { dst = _remap[src] = _pieceVerts.Count; _pieceVerts.Add(src); }
                    _pieceTris.Add(dst);
                }
            }
            Flush(ref g, result, name, uvCount, colored);
        }
        _cellOf.Release(); _sorted.Release(); _remap.Release();
        return result;
    }

    private void Flush<TGeometry>(ref TGeometry g, List<Engine.Mesh> result, string name, int uvCount, bool colored)
        where TGeometry : IGeometry, allows ref struct
    {
        if (_pieceTris.Count == 0) return;
        int count = _pieceVerts.Count;
        // the square's data goes in a native block, freed once it is uploaded (see CellData)
        var d = CellData.Make(count, _pieceTris.Count, uvCount > 0, colored);
        var pos = d.Positions;
        var nrm = d.Normals;
        var tex = d.TexCoords;
        var col = d.Colors;
        Vector3 lo = default, hi = default;
        for (int dst = 0; dst < count; dst++)
        {
            int src = _pieceVerts[dst];
            g.Vertex(src, out var p, out var n, out var colour);
            pos[dst] = p;
            if (dst == 0) lo = hi = p;
            lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
            nrm[dst] = n;
            if (uvCount > 0) tex[dst] = src < uvCount ? g.TexCoord(src) : default;
            if (colored)
            {
                var (r, gr, b, a) = colour.ToBytes();
                col[dst * 4] = r; col[dst * 4 + 1] = gr; col[dst * 4 + 2] = b; col[dst * 4 + 3] = a;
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
}
