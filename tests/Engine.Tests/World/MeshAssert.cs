namespace Engine.Tests.World;

internal static class MeshAssert
{
    /// <summary>Two lists of meshes carry the same geometry, mesh by mesh.</summary>
    public static void SameGeometry(IReadOnlyList<Mesh> expected, IReadOnlyList<Mesh> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].vertices, actual[i].vertices);
            Assert.Equal(expected[i].normals, actual[i].normals);
            Assert.Equal(expected[i].colors, actual[i].colors);
            Assert.Equal(expected[i].triangles, actual[i].triangles);
        }
    }
}
