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
        var expected = new List<string>();
        for (int p = 0; p < pieces.Length; p++)
        {
            var m = pieces[p];
            foreach (int i in m.triangles)
            {
                var (r, gr, b, a) = m.colors.Length > 0 ? m.colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
                expected.Add($"{p} {m.vertices[i]} {m.normals[i]} {m.uv[i]} {r},{gr},{b},{a}");
            }
        }
        var joined = g.indices.Select(k => (int)k).Select(k =>
            $"{g.part[k * 2]} {new Vector3(g.positions[k * 3], g.positions[k * 3 + 1], g.positions[k * 3 + 2])} " +
            $"{new Vector3(g.normals[k * 3], g.normals[k * 3 + 1], g.normals[k * 3 + 2])} {new Vector2(g.uv[k * 2], g.uv[k * 2 + 1])} " +
            $"{g.colors[k * 4]},{g.colors[k * 4 + 1]},{g.colors[k * 4 + 2]},{g.colors[k * 4 + 3]}");
        Assert.Equal(expected, joined);
    }
}
