using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.World;

/// <summary>
/// How the world's meshes lie in GPU memory: one buffer of interleaved records, one record a vertex,
/// and one buffer of 16-bit indices, bound in a vertex array of their own so raylib's DrawMesh takes
/// the array as it is. A record holds
/// <list type="bullet">
/// <item>the position, three floats;</item>
/// <item>the normal, three signed 10-bit numbers in one 32-bit word, which the GL reads back as -1..1:
/// exact for the axis-aligned faces most of the city has, and within a tenth of a degree of the
/// direction for the others (the lit programs normalise it, so only the direction counts);</item>
/// <item>the colour, four bytes (white for a mesh without colours, as raylib's default is);</item>
/// <item>a joined body's piece number (<see cref="JoinedBody"/>), one byte padded to four, only in
/// joined bodies;</item>
/// <item>the texture coordinates, two floats, only in meshes that have any. Without them a program
/// reads (0, 0), what a missing one was written as.</item>
/// </list>
/// Twenty bytes a vertex for the city, where raylib's own upload makes separate float buffers of 36
/// and more, which the software GL keeps in main memory for as long as the mesh lives.
/// </summary>
internal static unsafe class VertexRecords
{
    public const int PositionAt = 0, NormalAt = 12, ColorAt = 16, PartAt = 20;

    /// <summary>Bytes of one record.</summary>
    public static int Stride(bool texCoords, bool parts = false) => 20 + (parts ? 4 : 0) + (texCoords ? 8 : 0);

    public static int TexCoordAt(bool parts = false) => parts ? 24 : 20;

    // raylib's attribute locations, bound by name in every program it links
    private const uint PositionSlot = 0, TexCoordSlot = 1, NormalSlot = 2, ColorSlot = 3, PartSlot = 5;
    // the slots of a mesh's buffer ids raylib frees with it: the records go in the position's slot
    private const int BufferIds = 9, RecordsId = Raylib_cs.Mesh.VboIdIndexVertices, IndicesId = Raylib_cs.Mesh.VboIdIndexIndices;
    private const int GlInt2101010Rev = 0x8D9F;
    private const float NormalScale = 511f;

    /// <summary>Writes the record of one vertex (without its piece number and texture coordinates).</summary>
    public static void Write(byte* record, Vector3 position, Vector3 normal, byte r, byte g, byte b, byte a)
    {
        *(Vector3*)(record + PositionAt) = position;
        *(uint*)(record + NormalAt) = PackNormal(normal);
        record[ColorAt] = r; record[ColorAt + 1] = g; record[ColorAt + 2] = b; record[ColorAt + 3] = a;
    }

    public static void WritePart(byte* record, byte part) => *(uint*)(record + PartAt) = part;

    public static void WriteTexCoord(byte* record, Vector2 uv, bool parts = false) => *(Vector2*)(record + TexCoordAt(parts)) = uv;

    /// <summary>A normal as three signed 10-bit numbers (x in the lowest bits), scaled so its largest
    /// component is a full 511, which keeps the most of its direction and makes an axis exact. A zero
    /// normal stays zero.</summary>
    public static uint PackNormal(Vector3 n)
    {
        float m = MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z)));
        float s = m > 0f ? NormalScale / m : 0f;
        int x = (int)MathF.Round(n.X * s), y = (int)MathF.Round(n.Y * s), z = (int)MathF.Round(n.Z * s);
        return (uint)(x & 0x3FF) | (uint)(y & 0x3FF) << 10 | (uint)(z & 0x3FF) << 20;
    }

    /// <summary>The normal as the GL reads it back (c / 511, at least -1).</summary>
    public static Vector3 UnpackNormal(ReadOnlySpan<byte> record)
    {
        uint w = MemoryMarshal.Read<uint>(record[NormalAt..]);
        static float C(uint bits) => MathF.Max(((int)(bits << 22) >> 22) / NormalScale, -1f);
        return new Vector3(C(w), C(w >> 10), C(w >> 20));
    }

    public static Vector3 Position(ReadOnlySpan<byte> record) => MemoryMarshal.Read<Vector3>(record[PositionAt..]);
    public static Vector2 TexCoord(ReadOnlySpan<byte> record, bool parts = false) => MemoryMarshal.Read<Vector2>(record[TexCoordAt(parts)..]);

    private static bool _warned;

    /// <summary>
    /// Uploads <paramref name="vertexCount"/> records and their indices as a mesh raylib draws and
    /// frees (DrawMesh binds its vertex array, UnloadMesh deletes the array and the buffers). Both
    /// copies can go once it returns. <paramref name="parts"/>: the records carry a joined body's
    /// piece numbers, read as the second texture coordinate. False when the GL made no vertex array
    /// (then there is nothing to draw or free).
    /// </summary>
    public static bool TryUpload(byte* records, int vertexCount, bool texCoords, bool parts, ushort* indices, int indexCount, out RMesh rm)
    {
        int stride = Stride(texCoords, parts);
        rm = new RMesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        rm.VaoId = Rlgl.LoadVertexArray();
        if (rm.VaoId == 0)
        {
            // only a GL without vertex arrays gives none; raylib's own 3.3 context always has them
            if (!_warned) Log.Warning("World: the GL made no vertex array; meshes are not drawn");
            _warned = true;
            rm = default;
            return false;
        }
        rm.VboId = (uint*)Raylib_cs.Raylib.MemAlloc(BufferIds * sizeof(uint));
        Rlgl.EnableVertexArray(rm.VaoId);
        rm.VboId[RecordsId] = Rlgl.LoadVertexBuffer(records, vertexCount * stride, false);
        Attribute(PositionSlot, 3, Rlgl.FLOAT, false, stride, PositionAt);
        Attribute(NormalSlot, 4, GlInt2101010Rev, true, stride, NormalAt);
        Attribute(ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, stride, ColorAt);
        if (parts) Attribute(PartSlot, 1, Rlgl.UNSIGNED_BYTE, false, stride, PartAt);
        if (texCoords) Attribute(TexCoordSlot, 2, Rlgl.FLOAT, false, stride, TexCoordAt(parts));
        rm.VboId[IndicesId] = Rlgl.LoadVertexBufferElement(indices, indexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        // of the indices drawing only asks whether there are any (to draw indexed), so a one-index
        // stand-in is kept for that, freed with the mesh
        rm.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc(sizeof(ushort));
        return true;
    }

    private static void Attribute(uint slot, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(slot, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(slot);
    }
}
