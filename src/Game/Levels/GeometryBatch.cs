using System.Numerics;
using Engine;

namespace Game.Levels;

/// <summary>
/// Gathers coloured triangles in world space into one mesh, cut as <see cref="Engine.Mesh.SplitByVertexCount"/> cuts
/// into pieces of at most <see cref="Engine.Mesh.MaxVertices"/> vertices (what a 16-bit index buffer can
/// address), so a whole city block draws in a handful of calls.
/// </summary>
public sealed class GeometryBatch
{
    private readonly string _name;
    // a level's city is hundreds of thousands of vertices: the lists live in native memory and go
    // back to the system when the batch is finished, so neither the collector nor the rest of the
    // level carries the room of a build
    private readonly ScratchList<Vector3> _v = new(), _n = new();
    private readonly ScratchList<Color> _c = new();
    private readonly ScratchList<int> _t = new();
    // the cut into pieces: where each vertex went in the piece under way, and the piece's vertices
    private readonly ScratchList<int> _map = new(), _used = new();

    public GeometryBatch(string name)
    {
        _name = name;
    }

    public int VertexCount => _v.Count;

    /// <summary>
    /// Leaves out the triangles gathered so far that turn their back on every point within
    /// <paramref name="margin"/> of <paramref name="eye"/>: seen from there they are culled as back
    /// faces anyway, so the picture stays the same and the GPU does not transform them to find that
    /// out. Triangles too thin to have a side are kept.
    /// </summary>
    public void LeaveOutFacesTurnedFrom(Vector3 eye, float margin)
    {
        var v = _v.Span;
        var t = _t.Span;
        int kept = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]];
            // front faces wind clockwise seen from outside: this cross product points inwards
            var inward = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            float len = inward.Length();
            if (len > 1e-9f && Vector3.Dot(inward, eye - a) > margin * len) continue;
            t[kept++] = t[i]; t[kept++] = t[i + 1]; t[kept++] = t[i + 2];
        }
        _t.Truncate(kept);
    }

    /// <summary>The meshes built so far (the batch is empty afterwards). They carry no texture
    /// coordinates: nothing batched here is textured.</summary>
    public List<Mesh> Finish() => Finish(scenery: false);

    /// <summary>What <see cref="Finish"/> makes, for geometry only ever merged as static scenery (a
    /// level's city): the pieces keep their data in native blocks instead of arrays (see
    /// <see cref="Engine.Mesh.Scenery"/>), so the large pieces each level makes stay out of the managed heap.</summary>
    public List<Mesh> FinishScenery() => Finish(scenery: true);

    private List<Mesh> Finish(bool scenery)
    {
        var pieces = new List<Mesh>();
        if (_v.Count == 0) return pieces;
        if (_v.Count <= Engine.Mesh.MaxVertices)
        {
            if (scenery)
                pieces.Add(Engine.Mesh.Scenery(_name + " 0", _v.Span, _n.Span, _c.Span, _t.Span));
            else
            {
                var m = new Engine.Mesh
                {
                    name = _name + " 0",
                    vertices = _v.ToArray(),
                    normals = _n.ToArray(),
                    colors = _c.ToArray(),
                    triangles = _t.ToArray(),
                };
                m.MarkChanged();
                pieces.Add(m);
            }
        }
        else Split(pieces, scenery);
        _v.Release(); _n.Release(); _c.Release(); _t.Release();
        return pieces;
    }

    // what Mesh.SplitByVertexCount makes of the whole batch as one mesh (consecutive runs of its
    // triangles, each with the vertices it uses in the order they are first used), read straight
    // from the lists
    private void Split(List<Mesh> pieces, bool scenery)
    {
        var tris = _t.Span;
        _map.Fill(_v.Count, -1);
        var map = _map.Span;
        var used = _used;
        used.Clear();
        int start = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            int add = 0;
            for (int k = 0; k < 3; k++) if (map[tris[i + k]] < 0) add++;
            if (used.Count + add > Engine.Mesh.MaxVertices)
            {
                pieces.Add(Piece(start, i, pieces.Count, scenery));
                start = i;
            }
            for (int k = 0; k < 3; k++)
            {
                int src = tris[i + k];
                if (map[src] < 0) { map[src] = used.Count; used.Add(src); }
            }
        }
        pieces.Add(Piece(start, tris.Length, pieces.Count, scenery));
        _map.Release(); _used.Release();
    }

    private Mesh Piece(int triFrom, int triTo, int index, bool scenery)
    {
        var used = _used.Span;
        var map = _map.Span;
        var v = _v.Span;
        var nrm = _n.Span;
        var col = _c.Span;
        var t = _t.Span;
        Mesh piece;
        // scenery goes from the lists straight into its block
        if (scenery) piece = Engine.Mesh.Scenery(_name + " " + index, v, nrm, col, t[triFrom..triTo], used, map);
        else
        {
            int n = used.Length, nt = triTo - triFrom;
            var vertices = new Vector3[n];
            var normals = new Vector3[n];
            var colors = new Color[n];
            var triangles = new int[nt];
            for (int dst = 0; dst < n; dst++)
            {
                int src = used[dst];
                vertices[dst] = v[src];
                normals[dst] = nrm[src];
                colors[dst] = col[src];
            }
            for (int i = triFrom; i < triTo; i++) triangles[i - triFrom] = map[t[i]];
            piece = new Engine.Mesh { name = _name + " " + index, vertices = vertices, normals = normals, colors = colors, triangles = triangles };
            piece.MarkChanged();
        }
        foreach (int src in used) map[src] = -1;
        _used.Clear();
        return piece;
    }

    private int Vert(Vector3 p, Vector3 n, Color c)
    {
        _v.Add(p); _n.Add(n); _c.Add(c);
        return _v.Count - 1;
    }

    private void Tri(int a, int b, int c, Vector3 n)
    {
        // front faces wind clockwise seen from outside in the left-handed world: the edge cross
        // product points away from the viewer, against the outward normal
        var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(cross, n) > 0f) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>A flat four-cornered face; corners in order round the edge.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int i0 = Vert(a, normal, color), i1 = Vert(b, normal, color), i2 = Vert(c, normal, color), i3 = Vert(d, normal, color);
        Tri(i0, i1, i2, normal);
        Tri(i0, i2, i3, normal);
    }

    /// <summary>A rectangle on a plane: centre, the two half-edge vectors and the face normal.</summary>
    public void Rect(Vector3 centre, Vector3 halfU, Vector3 halfV, Vector3 normal, Color color) =>
        Quad(centre - halfU - halfV, centre + halfU - halfV, centre + halfU + halfV, centre - halfU + halfV, normal, color);

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>; the top may take
    /// its own colour, and the bottom is left out (nothing looks at it).</summary>
    public void Box(Vector3 min, Vector3 max, Color sides, Color? top = null, bool bottom = false)
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f;
        Rect(c + new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX, sides);
        Rect(c - new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX, sides);
        Rect(c + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ, sides);
        Rect(c - new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ, sides);
        Rect(c + new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vector3.UnitY, top ?? sides);
        if (bottom) Rect(c - new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), -Vector3.UnitY, sides);
    }

    /// <summary>A box of the given size whose base centre is at the origin of <paramref name="place"/>.</summary>
    public void Box(in Matrix4x4 placement, Vector3 size, Color sides, Color? top = null)
    {
        var place = placement;
        var h = size * 0.5f;
        var c = new Vector3(0, h.Y, 0);
        void Face(Vector3 n, Vector3 u, Vector3 v, Color col)
        {
            var wc = Vector3.Transform(c + n * Math.Abs(Vector3.Dot(n, h)), place);
            var wu = Vector3.TransformNormal(u * Math.Abs(Vector3.Dot(u, h)), place);
            var wv = Vector3.TransformNormal(v * Math.Abs(Vector3.Dot(v, h)), place);
            var wn = Vector3.Normalize(Vector3.TransformNormal(n, place));
            Rect(wc, wu, wv, wn, col);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, sides);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, sides);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, sides);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, sides);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, top ?? sides);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, sides);
    }

    /// <summary>Copies a mesh (one of the engine's primitives) in, placed and tinted.</summary>
    public void Mesh(Mesh src, in Matrix4x4 place, Color color)
    {
        Matrix4x4.Invert(place, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool mirrored = place.GetDeterminant() < 0f;
        int start = _v.Count;
        for (int i = 0; i < src.vertices.Length; i++)
        {
            var n = i < src.normals.Length ? Vector3.TransformNormal(src.normals[i], nm) : Vector3.UnitY;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            var c = i < src.colors.Length ? src.colors[i] * color : color;
            Vert(Vector3.Transform(src.vertices[i], place), n, c);
        }
        for (int i = 0; i + 2 < src.triangles.Length; i += 3)
        {
            _t.Add(start + src.triangles[i]);
            _t.Add(start + src.triangles[mirrored ? i + 2 : i + 1]);
            _t.Add(start + src.triangles[mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>Placement from a base position, a yaw in degrees and a scale.</summary>
    public static Matrix4x4 Place(Vector3 pos, float yaw = 0, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Shapes.Yaw(yaw)) * Matrix4x4.CreateTranslation(pos);
}
