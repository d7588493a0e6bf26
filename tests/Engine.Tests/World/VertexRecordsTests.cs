/*
 * Writes vertex records into byte arrays and reads them back through VertexRecords, to show what
 * survives the packing. The first two tests write one record at a time, for exact and for
 * approximate normals. The last fills a whole block through GpuResources.CellRecords and checks
 * each vertex at its own offset.
 */
using System.Numerics;
using Engine.Raylib.World;

namespace Engine.Tests.World;

public class VertexRecordsTests
{
    public static TheoryData<float, float, float, float, float, float> Normals => new()
    {
        // along an axis, whatever the length: exact
        { 0, 1, 0, 0, 1, 0 }, { 0, -1, 0, 0, -1, 0 }, { 1, 0, 0, 1, 0, 0 }, { -1, 0, 0, -1, 0, 0 },
        { 0, 0, 1, 0, 0, 1 }, { 0, 0, -1, 0, 0, -1 }, { 0, 5, 0, 0, 1, 0 }, { 0, 0, -0.25f, 0, 0, -1 },
        // a zero normal stays zero (the lit program makes of it what it made of a zero float normal)
        { 0, 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public unsafe void An_axis_normal_packs_exactly(float x, float y, float z, float ex, float ey, float ez)
    {
        var record = new byte[VertexRecords.Stride(false)];
        fixed (byte* r = record) VertexRecords.Write(r, Vector3.One, new Vector3(x, y, z), 1, 2, 3, 4);
        Assert.Equal(new Vector3(ex, ey, ez), VertexRecords.UnpackNormal(record));
    }

    [Fact]
    public unsafe void Any_other_normal_keeps_its_direction()
    {
        // The fixed seed repeats the same normals on every run, so a failure can be reproduced.
        var rng = new Random(7);
        var record = new byte[VertexRecords.Stride(false)];
        for (int i = 0; i < 2000; i++)
        {
            var n = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            // A vector this short has hardly any direction left to compare.
            if (n.Length() < 1e-3f) continue;
            fixed (byte* r = record) VertexRecords.Write(r, Vector3.Zero, n, 0, 0, 0, 0);
            NormalAssert.Close(n, VertexRecords.UnpackNormal(record));
        }
    }

    [Fact]
    public unsafe void A_square_s_records_hold_its_block()
    {
        // a city piece's block as the cutter fills it: a tilted face, an axis face, colours with alpha
        var vertices = new[] { new Vector3(-3.5f, 0.25f, 1e4f), new Vector3(2, 7, -1), new Vector3(0.1f, -2, 3) };
        var normals = new[] { Vector3.Normalize(new Vector3(0.3f, 0.9f, -0.1f)), -Vector3.UnitX, Vector3.UnitZ };
        var colors = new[] { Color.FromBytes(10, 20, 30, 255), Color.FromBytes(200, 100, 50, 128), Color.White };
        var square = Mesh.Scenery("Square", vertices, normals, colors, new[] { 0, 1, 2 });
        var d = square.cellData!;
        // The stride depends on whether the block has texture coordinates, so it is taken from the
        // block itself; the buffer size and each record's offset both follow from it.
        int stride = VertexRecords.Stride(d.HasTexCoords);
        var records = new byte[d.VertexCount * stride];
        fixed (byte* r = records) GpuResources.CellRecords(d, r);

        for (int i = 0; i < vertices.Length; i++)
        {
            var rec = records.AsSpan(i * stride, stride);
            // Positions must come back bit for bit, 1e4 and 0.1 included, while normals only need
            // to be close.
            Assert.Equal(vertices[i], VertexRecords.Position(rec));
            NormalAssert.Close(normals[i], VertexRecords.UnpackNormal(rec));
            var (r, g, b, a) = colors[i].ToBytes();
            // Colours are compared as four bytes in the order r, g, b, a, so the second vertex
            // must end in its alpha of 128.
            Assert.Equal(new[] { r, g, b, a }, rec.Slice(VertexRecords.ColorAt, 4).ToArray());
        }
    }
}
