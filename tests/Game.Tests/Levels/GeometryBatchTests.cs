/*
 * Checks the meshes a GeometryBatch builds from boxes and other shapes: which faces are dropped
 * for a given eye, how a large batch is cut into pieces, and that a batch can be filled again once
 * finished. The tests fill a batch, finish it and compare triangles corner by corner. Where two
 * ways should give the same geometry, both get the same Fill, so any difference comes from the
 * batch.
 */
using System.Numerics;
using Game.Levels;

namespace Game.Tests.Levels;

public sealed class GeometryBatchTests
{
    /// <summary>
    /// A face stays when the eye is in front of its plane or less than the margin behind it. From
    /// (0, 0, 10) the +Z plane at 1 has the eye 9 m in front, the +X plane has it 1 m behind
    /// (dropped at margin 0.5, kept at 2), and the -Z plane 11 m behind, so that face goes in all
    /// three rows.
    /// </summary>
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
        // Goes through the triangle indices, so a vertex that no triangle uses any more does not
        // count as a kept face.
        var faces = mesh.triangles.Select(i => Name(mesh.normals[i])).Distinct().OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(kept.Split(' ').OrderBy(s => s, StringComparer.Ordinal), faces);
        Assert.Equal(kept.Split(' ').Length * 6, mesh.triangles.Length); // two whole triangles a face
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f)]
    [InlineData(3f, 40f, -7f, 1f)]
    [InlineData(-20f, 2f, 4f, 2f)]
    public void Faces_skipped_as_they_come_are_those_left_out_after_and_take_no_room(float x, float y, float z, float margin)
    {
        var eye = new Vector3(x, y, z);
        void Fill(GeometryBatch g)
        {
            g.Box(new Vector3(-1), new Vector3(1), Engine.Color.White, Engine.Color.Red);
            g.Box(GeometryBatch.Place(new Vector3(5, 0, -3), 30f), new Vector3(2, 6, 1), new Engine.Color(0.2f, 0.4f, 0.6f, 1));
            g.Rect(new Vector3(0, 0.1f, 8), new Vector3(3, 0, 0), new Vector3(0, 0, 2), Vector3.UnitY, Engine.Color.Blue);
            // a shape placed mirrored, and one far behind a wall of the eye's
            g.Mesh(Engine.Mesh.Sphere(1f, 6, 9), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-4, 2, 2), Engine.Color.Green);
            g.Mesh(Engine.Mesh.Cylinder(0.5f, 2f, 10), Matrix4x4.CreateTranslation(0, 1, -30), Engine.Color.White);
        }
        var after = new GeometryBatch("After");
        Fill(after);
        after.LeaveOutFacesTurnedFrom(eye, margin);
        var skipped = new GeometryBatch("Skipped");
        // Must be set before Fill, as it judges shapes on their way in; LeaveOutFacesTurnedFrom
        // works on what is already there.
        skipped.SkipFacesTurnedFrom(eye, margin);
        Fill(skipped);
        Assert.True(skipped.VertexCount < after.VertexCount);

        // Spells out each corner by value, since skipped faces shift the vertex numbers and the
        // raw indices would differ.
        static IEnumerable<string> Corners(Engine.Mesh m) =>
            m.triangles.Select(i => $"{m.vertices[i]} {m.normals[i]} {m.colors[i]}");
        var (a, b) = (Assert.Single(after.Finish()), Assert.Single(skipped.Finish()));
        // Two empty meshes would also compare equal.
        Assert.NotEmpty(a.triangles);
        Assert.Equal(Corners(a), Corners(b));
    }

    [Fact]
    public void A_batch_cut_into_pieces_builds_the_same_again_after_it_is_finished()
    {
        var g = new GeometryBatch("Test");
        // 20 vertices a box (no bottom): past one piece's vertex limit
        void Fill()
        {
            // Lays a grid of 60 by 60 boxes. Box 125 stands at x 5, z 2 (whole division) and is 1
            // + 125 % 7 = 7 high.
            for (int i = 0; i < 3600; i++)
                g.Box(new Vector3(i % 60, 0, i / 60), new Vector3(i % 60 + 0.5f, 1 + i % 7, i / 60 + 0.5f), new Engine.Color(i % 5 / 4f, 0.5f, 1f));
        }
        Fill();
        var first = g.Finish();
        // Relies on Finish having emptied the batch; anything left over would change the second
        // result.
        Fill();
        var again = g.Finish();

        Assert.True(first.Count > 1);
        Assert.True(first.Sum(m => m.vertices.Length) >= 3600 * 20); // a box cut by a piece boundary has vertices in both
        // Five faces of two triangles make 30 indices a box. Unlike vertices, triangles are not
        // repeated where a box is cut, so this count is exact.
        Assert.Equal(3600 * 30, first.Sum(m => m.triangles.Length));
        Assert.Equal(first.Count, again.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.True(first[i].vertices.Length <= Engine.Mesh.MaxVertices);
            Assert.Equal(first[i].vertices, again[i].vertices);
            Assert.Equal(first[i].normals, again[i].normals);
            Assert.Equal(first[i].colors, again[i].colors);
            Assert.Equal(first[i].triangles, again[i].triangles);
            // Indices start again from 0 in each piece and must stay inside that piece's own
            // vertices.
            Assert.All(first[i].triangles, t => Assert.InRange(t, 0, first[i].vertices.Length - 1));
        }
        // A batch with nothing in it gives no pieces at all, not one empty mesh.
        Assert.Empty(g.Finish());
    }

    /// <summary>
    /// Ten boxes make 200 vertices and 3600 make 72000, which covers both the whole and the cut
    /// case.
    /// </summary>
    [Theory]
    [InlineData(10)]    // one piece
    [InlineData(3600)]  // past one piece's vertex limit
    public void Scenery_pieces_hold_in_their_blocks_what_the_pieces_with_arrays_hold(int boxes)
    {
        var g = new GeometryBatch("Test");
        void Fill()
        {
            for (int i = 0; i < boxes; i++)
                g.Box(new Vector3(i % 60, 0, i / 60), new Vector3(i % 60 + 0.5f, 1 + i % 7, i / 60 + 0.5f), new Engine.Color(i % 5 / 4f, 0.5f, 1f));
        }
        Fill();
        var arrays = g.Finish();
        Fill();
        var scenery = g.FinishScenery();

        Assert.Equal(arrays.Count, scenery.Count);
        for (int i = 0; i < arrays.Count; i++)
        {
            var (a, s) = (arrays[i], scenery[i].WithArrays());
            Assert.Empty(scenery[i].vertices); // out of the managed heap
            Assert.Equal(a.name, s.name);
            Assert.Equal(a.vertices, s.vertices);
            Assert.Equal(a.normals, s.normals);
            // Both sides go through ToBytes, so a colour difference smaller than one byte step
            // does not count.
            Assert.Equal(a.colors.Select(c => c.ToBytes()), s.colors.Select(c => c.ToBytes()));
            Assert.Equal(a.triangles, s.triangles);
            // Read from the piece itself, not from its copy with arrays: the bounds must be known
            // without them.
            Assert.Equal(a.bounds, scenery[i].bounds);
        }
    }
}
