/*
 * Checks that JoinedBody.Join loses nothing when it puts several meshes into one set of packed
 * vertex records. The test walks the source triangles corner by corner to build the expected list,
 * then reads the joined records back in index order and compares the two lists.
 */
using System.Numerics;
using Engine.Raylib.World;

namespace Engine.Tests.World;

public class JoinedBodyTests
{
    [Fact]
    public void Every_triangle_keeps_its_corners_its_piece_and_its_order()
    {
        // a coloured box, a quad without colours (drawn white) and a sphere: pieces of different sizes
        var pieces = new[] { Mesh.Box(new Vector3(0.3f, 0.2f, 0.2f)).WithColor(Color.Red), Mesh.Quad(), Mesh.Sphere(0.12f, 6, 8).WithColor(Color.Blue) };
        var g = JoinedBody.Join(pieces);

        Assert.Equal(pieces.Sum(p => p.VertexCount), g.vertexCount);
        Assert.True(g.texCoords);
        var expected = new List<string>();
        var normals = new List<Vector3>();
        for (int p = 0; p < pieces.Length; p++)
        {
            var m = pieces[p];
            foreach (int i in m.triangles)
            {
                var (r, gr, b, a) = m.colors.Length > 0 ? m.colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
                expected.Add($"{p} {m.vertices[i]} {m.uv[i]} {r},{gr},{b},{a}");
                normals.Add(m.normals[i]);
            }
        }
        // Going through the indices gives one record per triangle corner, so entry k lines up with
        // expected[k] and normals[k].
        var records = g.indices.Select(k => g.Record(k).ToArray()).ToList();
        var joined = records.Select(r =>
            $"{r[VertexRecords.PartAt]} {VertexRecords.Position(r)} {VertexRecords.TexCoord(r, parts: true)} " +
            $"{r[VertexRecords.ColorAt]},{r[VertexRecords.ColorAt + 1]},{r[VertexRecords.ColorAt + 2]},{r[VertexRecords.ColorAt + 3]}");
        Assert.Equal(expected, joined);
        // Normals are left out of the text comparison because packing them into bytes may round
        // them slightly.
        for (int k = 0; k < records.Count; k++) NormalAssert.Close(normals[k], VertexRecords.UnpackNormal(records[k]));
    }
}
