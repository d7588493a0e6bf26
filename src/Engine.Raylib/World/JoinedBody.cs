using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.World;

/// <summary>
/// A renderer that draws several pieces on moving bones (a person) as one mesh and one draw call:
/// every piece's vertices stay in the piece's own space and carry the piece's number in their second
/// texture coordinate; each frame the layer hands the vertex shader one placement per piece
/// (<see cref="PartColumns"/>), which puts every vertex where drawing that piece alone would. The
/// pieces keep their order, so the triangles reach the screen in the order of separate draws.
/// </summary>
internal sealed class JoinedBody
{
    /// <summary>The most pieces one joined mesh takes (the shader's uniform array holds this many).</summary>
    public const int MaxParts = 16;

    /// <summary>Vectors of four floats per piece in <see cref="PartColumns"/>: the columns of its
    /// model, model-view-projection and normal matrices.</summary>
    public const int RowsPerPart = 12;

    // the pieces the mesh was built from, to notice a piece changing
    private Engine.Mesh[] _meshes = Array.Empty<Engine.Mesh>();
    private int[] _versions = Array.Empty<int>();
    public RMesh gpu;
    public bool uploaded;
    /// <summary>Every vertex colour is fully opaque.</summary>
    public bool opaque;

    /// <summary>The joined geometry on the CPU side (what is uploaded: <see cref="VertexRecords"/>),
    /// kept only until the upload.</summary>
    internal sealed class Geometry
    {
        public byte[] records = Array.Empty<byte>();
        public ushort[] indices = Array.Empty<ushort>();
        public int vertexCount;
        /// <summary>Some piece has texture coordinates, so every record carries them.</summary>
        public bool texCoords;
        public int Stride => VertexRecords.Stride(texCoords, parts: true);
        public ReadOnlySpan<byte> Record(int i) => records.AsSpan(i * Stride, Stride);
    }

    /// <summary>True when the renderer's pieces can be drawn as one mesh (few enough pieces, few
    /// enough vertices for 16-bit indices).</summary>
    public static bool Fits(MeshRenderer r)
    {
        int n = r.PieceCount;
        if (n < 2 || n > MaxParts) return false;
        int vertices = 0;
        for (int p = 0; p < n; p++)
        {
            r.GetPiece(p, out var mesh, out _);
            vertices += mesh.vertices.Length;
        }
        return vertices <= Engine.Mesh.MaxVertices;
    }

    /// <summary>The pieces are the meshes this was built from, unchanged.</summary>
    public bool Matches(MeshRenderer r)
    {
        int n = r.PieceCount;
        if (n != _meshes.Length) return false;
        for (int p = 0; p < n; p++)
        {
            r.GetPiece(p, out var mesh, out _);
            if (!ReferenceEquals(mesh, _meshes[p]) || mesh.Version != _versions[p]) return false;
        }
        return true;
    }

    /// <summary>Joins the meshes of the pieces: vertex records as the single-piece upload writes them,
    /// the piece's number in each record, the indices moved past the pieces before.</summary>
    internal static unsafe Geometry Join(IReadOnlyList<Engine.Mesh> meshes)
    {
        int n = meshes.Count;
        int nv = 0, ni = 0;
        bool uv = false;
        for (int p = 0; p < n; p++)
        {
            nv += meshes[p].vertices.Length;
            ni += meshes[p].triangles.Length;
            uv |= meshes[p].uv.Length > 0;
        }
        var g = new Geometry { vertexCount = nv, texCoords = uv, indices = new ushort[ni] };
        int stride = g.Stride;
        g.records = new byte[nv * stride];
        int v = 0, t = 0;
        fixed (byte* records = g.records)
        {
            for (int p = 0; p < n; p++)
            {
                var m = meshes[p];
                // a piece without colours draws white, as raylib's default colour does
                bool colors = m.colors.Length == m.vertices.Length;
                int first = v;
                for (int i = 0; i < m.vertices.Length; i++, v++)
                {
                    GpuResources.PutVertex(m, i, records + v * stride, colors, uv, parts: true);
                    VertexRecords.WritePart(records + v * stride, (byte)p);
                }
                for (int i = 0; i < m.triangles.Length; i++) g.indices[t++] = (ushort)(first + m.triangles[i]);
            }
        }
        return g;
    }

    /// <summary>Builds and uploads the joined mesh of the renderer's pieces.</summary>
    public static unsafe JoinedBody Build(MeshRenderer r)
    {
        var meshes = new Engine.Mesh[r.PieceCount];
        for (int p = 0; p < meshes.Length; p++) r.GetPiece(p, out meshes[p], out _);
        var g = Join(meshes);
        var body = new JoinedBody { _meshes = meshes, _versions = new int[meshes.Length] };
        for (int p = 0; p < meshes.Length; p++) body._versions[p] = meshes[p].Version;
        if (g.vertexCount == 0 || g.indices.Length == 0) return body;
        fixed (byte* records = g.records)
        fixed (ushort* indices = g.indices)
            body.uploaded = VertexRecords.TryUpload(records, g.vertexCount, g.texCoords, true, indices, g.indices.Length, out body.gpu);
        body.opaque = true;
        for (int i = 0; i < g.vertexCount; i++)
            if (g.Record(i)[VertexRecords.ColorAt + 3] != 255) { body.opaque = false; break; }
        return body;
    }

    public void Free()
    {
        if (uploaded) Raylib_cs.Raylib.UnloadMesh(gpu);
        uploaded = false;
    }

    /// <summary>Writes what the shader places piece <paramref name="index"/> by: the model, the
    /// model-view-projection and the normal matrix, each as four columns, worked out exactly as raylib
    /// works them out for a single draw of the piece (the same native maths on the same matrices), so
    /// the joined draw puts every vertex and normal where the single draws did, to the last bit.</summary>
    /// <param name="placement">The piece's placement in raylib's form (<see cref="Handedness.Placement"/>).</param>
    /// <param name="view">The view of the current 3D mode: rlgl's model-view, projection and transform matrices.</param>
    public static void PartColumns(in Matrix4x4 placement, in ViewMatrices view, Span<Vector4> columns)
    {
        var model = Raymath.MatrixMultiply(placement, view.transform);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view.modelView), view.projection);
        var normal = Raymath.MatrixTranspose(Raymath.MatrixInvert(model));
        Columns(model, columns[..4]);
        Columns(mvp, columns.Slice(4, 4));
        Columns(normal, columns.Slice(8, 4));
    }

    /// <summary>A raylib matrix as GL reads it: column j is (M1j, M2j, M3j, M4j).</summary>
    internal static void Columns(in Matrix4x4 m, Span<Vector4> c)
    {
        c[0] = new Vector4(m.M11, m.M21, m.M31, m.M41);
        c[1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
        c[2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        c[3] = new Vector4(m.M14, m.M24, m.M34, m.M44);
    }

    /// <summary>rlgl's matrices of the current 3D mode, read once per view.</summary>
    public readonly struct ViewMatrices(Matrix4x4 modelView, Matrix4x4 projection, Matrix4x4 transform)
    {
        public readonly Matrix4x4 modelView = modelView, projection = projection, transform = transform;

        public static ViewMatrices Current() => new(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection(), Rlgl.GetMatrixTransform());
    }
}
