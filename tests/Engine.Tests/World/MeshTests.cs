/*
 * Checks the geometry of the built-in shapes, of merged meshes and of meshes split by vertex
 * count. Make turns a shape's name into a mesh, so the theories can pass plain strings as their
 * data. The tests then compare windings, bounds, colours and corners taken through the triangle
 * indices.
 */
using System.Numerics;

namespace Engine.Tests.World;

public class MeshTests
{
    public static TheoryData<string> Primitives => new() { "box", "sphere", "capsule", "cylinder", "plane", "quad", "merged mirror" };

    /// <summary>
    /// Any name without an arm of its own gives the merged mesh, so a shape added to Primitives
    /// needs an arm here or the merge is tested in its place.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 3)),
        "sphere" => Mesh.Sphere(0.5f),
        "capsule" => Mesh.Capsule(0.3f, 2f),
        "cylinder" => Mesh.Cylinder(0.5f, 1f),
        "plane" => Mesh.Plane(4, 4),
        "quad" => Mesh.Quad(),
        // a mirrored placement must not turn the merged faces inside out
        _ => Mesh.Merge(new[]
        {
            new MeshPart(Mesh.Box(1f), Matrix4x4.CreateTranslation(5, 0, 0), Color.Red),
            new MeshPart(Mesh.Box(1f), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0), Color.Blue),
        }),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_faces_the_way_its_normals_point(string kind)
    {
        var m = Make(kind);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var cross = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // Corner normals differ on curved shapes, so their sum stands for the whole face. Only
            // the sign of the dot product counts, so the sum needs no normalizing. A triangle
            // without area has a zero cross product and fails too.
            var n = m.normals[a] + m.normals[b] + m.normals[c];
            // front faces wind clockwise in the left-handed world: the edge cross product points inwards
            Assert.True(Vector3.Dot(cross, n) < 0f, $"{kind} triangle {i / 3} is turned away");
        }
    }

    [Fact]
    public void Merging_places_parts_in_world_space_with_their_colours()
    {
        var m = Make("merged mirror");
        // Two boxes of 24 vertices each, four for each of the six faces.
        Assert.Equal(48, m.VertexCount);
        // Unit boxes centred at x = -5 and x = 5 reach half a unit further out, to -5.5 and 5.5.
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), m.bounds.min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), m.bounds.max);
        Assert.Equal(Color.Red, m.colors[0]);
        // Parts are laid down in the order given, so the last vertex belongs to the second box.
        Assert.Equal(Color.Blue, m.colors[47]);
    }

    [Theory]
    [InlineData("sphere", 64)]
    [InlineData("sphere", 3)]
    [InlineData("box", 1000)]
    public void Splitting_by_vertex_count_keeps_every_triangle_in_order_within_the_limit(string kind, int limit)
    {
        var m = Make(kind);
        // Pieces take their names from the mesh, as "M 0", "M 1" and so on.
        m.name = "M";
        var pieces = Mesh.SplitByVertexCount(m, limit);

        // A mesh already within the limit comes back as the same instance, not a copy; the box
        // with a limit of 1000 takes this way out.
        if (m.VertexCount <= limit) { Assert.Same(m, Assert.Single(pieces)); return; }
        Assert.True(pieces.Count > 1);
        Assert.All(pieces, p => Assert.InRange(p.VertexCount, 1, limit));
        Assert.Equal(Enumerable.Range(0, pieces.Count).Select(i => "M " + i), pieces.Select(p => p.name));
        // the pieces' triangles, corner by corner, are the mesh's own in the same order
        var whole = m.triangles.Select(i => (m.vertices[i], m.normals[i])).ToList();
        var split = pieces.SelectMany(p => p.triangles.Select(i => (p.vertices[i], p.normals[i]))).ToList();
        Assert.Equal(whole, split);
    }
}
