namespace Engine.Tests.World;

internal static class MeshAssert
{
    /// <summary>Two lists of meshes carry the same geometry, mesh by mesh (ground squares read
    /// from their native blocks).</summary>
    public static void SameGeometry(IReadOnlyList<Mesh> expected, IReadOnlyList<Mesh> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            var (e, a) = (Open(expected[i]), Open(actual[i]));
            Assert.Equal(e.vertices, a.vertices);
            Assert.Equal(e.normals, a.normals);
            Assert.Equal(e.colors, a.colors);
            Assert.Equal(e.triangles, a.triangles);
            Assert.Equal(e.bounds, a.bounds);
        }
    }

    /// <summary>A mesh with arrays: a ground square's data copied out of its block (colours as the
    /// bytes the GPU gets), any other mesh as it is.</summary>
    public static Mesh Open(Mesh m)
    {
        if (m.cellData is not { } d) return m;
        var c = d.Colors;
        var colors = new Color[c.Length / 4];
        for (int i = 0; i < colors.Length; i++) colors[i] = Color.FromBytes(c[i * 4], c[i * 4 + 1], c[i * 4 + 2], c[i * 4 + 3]);
        return new Mesh
        {
            name = m.name,
            vertices = d.Positions.ToArray(),
            normals = d.Normals.ToArray(),
            uv = d.TexCoords.ToArray(),
            colors = colors,
            triangles = d.Indices.ToArray().Select(i => (int)i).ToArray(),
            bounds = m.bounds,
        };
    }
}
