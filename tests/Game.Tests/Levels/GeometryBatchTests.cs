using System.Numerics;
using Game.Levels;

namespace Game.Tests.Levels;

public sealed class GeometryBatchTests
{
    [Theory]
    // a 2 m box round the origin (no bottom), looked at from in front
    [InlineData(0f, 0f, 10f, 0.5f, "+Z")]
    [InlineData(0f, 5f, 10f, 0.5f, "+Y +Z")]
    // the sides and the top lie 1 m behind the eye's plane: within a 2 m margin they may still turn
    [InlineData(0f, 0f, 10f, 2f, "+X -X +Y +Z")]
    public void Faces_turned_from_the_eye_beyond_the_margin_are_left_out(float x, float y, float z, float margin, string kept)
    {
        var g = new GeometryBatch("Test");
        g.Box(new Vector3(-1), new Vector3(1), Engine.Color.White);
        g.LeaveOutFacesTurnedFrom(new Vector3(x, y, z), margin);
        var mesh = Assert.Single(g.Finish());

        static string Name(Vector3 n) => (n.X > 0.5f ? "+X" : n.X < -0.5f ? "-X" : n.Y > 0.5f ? "+Y" : n.Y < -0.5f ? "-Y" : n.Z > 0.5f ? "+Z" : "-Z");
        var faces = mesh.triangles.Select(i => Name(mesh.normals[i])).Distinct().OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(kept.Split(' ').OrderBy(s => s, StringComparer.Ordinal), faces);
        Assert.Equal(kept.Split(' ').Length * 6, mesh.triangles.Length); // two whole triangles a face
    }
}
