using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The vertex data of a ground square, in native memory laid out as the GPU upload takes it:
/// positions, normals, texture coordinates (when the scenery has any), colours as RGBA bytes (when
/// it has any) and 16-bit indices. A square's data lives from the moment the next level is made
/// until the backend has it on the GPU, which is just when the collector would promote managed
/// arrays into its oldest generation; out of the managed heap, the collector neither copies it nor
/// counts it, and the blocks are kept from one level to the next.
/// <para>
/// A block is rented for a square and given back once the GPU holds it. Its size is rounded up to
/// one of a few sizes (see <see cref="Room"/>), so squares of another level fit blocks of this one.
/// Thread-safe: squares are cut on a worker and given back where they are uploaded. A block never
/// given back (a square that is dropped unseen) is freed when its holder is collected.
/// </para>
/// </summary>
internal sealed unsafe class CellData
{
    private byte* _block;
    private readonly int _capacity;

    /// <summary>Vertices and indices in use; the rest of the block is unused.</summary>
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public bool HasTexCoords { get; private set; }
    public bool HasColors { get; private set; }

    private CellData(int capacity)
    {
        _capacity = capacity;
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

    // ---- the blocks kept between levels ------------------------------------------------------

    private static readonly object s_gate = new();
    private static readonly Dictionary<int, Stack<CellData>> s_free = new();
    // what the kept blocks may come to at most, so a huge level cannot keep its squares' room for good
    private const long MostBytes = 12L * 1024 * 1024;
    private static long s_bytes;

    /// <summary>The block size for <paramref name="count"/> bytes (or vertices): the next of four sizes
    /// per doubling (at most a quarter more), never past <paramref name="most"/>.</summary>
    public static int Room(int count, int most)
    {
        if (count <= 16) return Math.Max(count, Math.Min(16, most));
        int step = 1 << (31 - int.LeadingZeroCount(count) - 2);
        long room = ((long)count + step - 1) / step * step;
        return (int)Math.Max(count, Math.Min(room, most));
    }

    /// <summary>A block for a square of <paramref name="vertices"/> vertices and <paramref name="indices"/>
    /// indices, kept from an earlier square when one of its size was given back.</summary>
    public static CellData Rent(int vertices, int indices, bool texCoords, bool colors)
    {
        int room = Room(Math.Max(4, Bytes(vertices, indices, texCoords, colors)), int.MaxValue);
        CellData? d = null;
        lock (s_gate)
        {
            if (s_free.TryGetValue(room, out var stack) && stack.Count > 0)
            {
                d = stack.Pop();
                s_bytes -= room;
            }
        }
        d ??= new CellData(room);
        d.VertexCount = vertices;
        d.IndexCount = indices;
        d.HasTexCoords = texCoords;
        d.HasColors = colors;
        return d;
    }

    /// <summary>Takes a block back once nothing reads it any more (its square is on the GPU or gone).</summary>
    public static void GiveBack(CellData d)
    {
        lock (s_gate)
        {
            if (d._block is not null && s_bytes + d._capacity <= MostBytes)
            {
                if (!s_free.TryGetValue(d._capacity, out var stack)) s_free[d._capacity] = stack = new Stack<CellData>();
                stack.Push(d);
                s_bytes += d._capacity;
                return;
            }
        }
        d.Free();
        GC.SuppressFinalize(d);
    }
}
