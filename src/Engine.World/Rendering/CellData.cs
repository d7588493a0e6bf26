using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The vertex data of a ground square, in native memory laid out as the GPU upload takes it:
/// positions, normals, texture coordinates (when the scenery has any), colours as RGBA bytes (when
/// it has any) and 16-bit indices. A square's data lives from the moment the next level is made
/// until the backend has it on the GPU, which is just when the collector would promote managed
/// arrays into its oldest generation; out of the managed heap, the collector neither copies it nor
/// counts it.
/// <para>
/// A block is made for a square and freed once the GPU holds it: the GPU keeps its own copy, so a
/// block kept for the next level would only hold the same data twice (a level's squares come to a
/// few megabytes), and the C heap hands the room to the next level's squares anyway. Thread-safe:
/// squares are cut on a worker and freed where they are uploaded. A block never given back (a
/// square that is dropped unseen) is freed when its holder is collected.
/// </para>
/// </summary>
internal sealed unsafe class CellData
{
    private byte* _block;

    /// <summary>Vertices and indices the block holds.</summary>
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public bool HasTexCoords { get; private set; }
    public bool HasColors { get; private set; }

    private CellData(int capacity)
    {
        _block = (byte*)NativeMemory.Alloc((nuint)capacity);
    }

    ~CellData() => Free();

    private void Free()
    {
        if (_block is null) return;
        NativeMemory.Free(_block);
        _block = null;
    }

    private static int Bytes(int vertices, int indices, bool uv, bool colors) =>
        vertices * (12 + 12 + (uv ? 8 : 0) + (colors ? 4 : 0)) + indices * 2;

    public float* PositionData => (float*)_block;
    public float* NormalData => (float*)(_block + VertexCount * 12);
    public float* TexCoordData => HasTexCoords ? (float*)(_block + VertexCount * 24) : null;
    public byte* ColorData => HasColors ? _block + VertexCount * (24 + (HasTexCoords ? 8 : 0)) : null;
    public ushort* IndexData => (ushort*)(_block + VertexCount * (24 + (HasTexCoords ? 8 : 0) + (HasColors ? 4 : 0)));

    public Span<Vector3> Positions => new(PositionData, VertexCount);
    public Span<Vector3> Normals => new(NormalData, VertexCount);
    public Span<Vector2> TexCoords => HasTexCoords ? new(TexCoordData, VertexCount) : default;
    /// <summary>Four bytes a vertex, red, green, blue, alpha.</summary>
    public Span<byte> Colors => HasColors ? new(ColorData, VertexCount * 4) : default;
    public Span<ushort> Indices => new(IndexData, IndexCount);

    /// <summary>Every colour fully opaque, or none at all.</summary>
    public bool Opaque
    {
        get
        {
            var c = Colors;
            for (int i = 3; i < c.Length; i += 4) if (c[i] != 255) return false;
            return true;
        }
    }

    /// <summary>A block for a square of <paramref name="vertices"/> vertices and <paramref name="indices"/> indices.</summary>
    public static CellData Make(int vertices, int indices, bool texCoords, bool colors) =>
        new(Math.Max(4, Bytes(vertices, indices, texCoords, colors)))
        {
            VertexCount = vertices,
            IndexCount = indices,
            HasTexCoords = texCoords,
            HasColors = colors,
        };

    /// <summary>Frees the block once nothing reads it any more (its square is on the GPU or gone).</summary>
    public static void Release(CellData d)
    {
        d.Free();
        GC.SuppressFinalize(d);
    }
}
