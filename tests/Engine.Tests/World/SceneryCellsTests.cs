using System.Numerics;

namespace Engine.Tests.World;

public class SceneryCellsTests
{
    /// <summary>A row of ground quads 10 m wide from x = -25, each its own colour, sharing edges.</summary>
    private static Mesh Strip(int quads)
    {
        var v = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        for (int q = 0; q <= quads; q++)
        {
            float x = -25 + q * 10;
            v.Add(new Vector3(x, 0, 0)); v.Add(new Vector3(x, 0, 10));
            c.Add(new Color(q / 10f, 0, 0, 1)); c.Add(new Color(q / 10f, 1, 0, 1));
        }
        for (int q = 0; q < quads; q++)
        {
            int a = q * 2;
            t.AddRange(new[] { a, a + 1, a + 2, a + 2, a + 1, a + 3 });
        }
        var m = new Mesh { vertices = v.ToArray(), normals = v.Select(_ => Vector3.UnitY).ToArray(), uv = v.Select(_ => Vector2.Zero).ToArray(), colors = c.ToArray(), triangles = t.ToArray() };
        m.MarkChanged();
        return m;
    }

    private static IEnumerable<string> Corners(Mesh mesh)
    {
        var m = MeshAssert.Open(mesh);
        for (int i = 0; i < m.triangles.Length; i += 3)
            yield return string.Join(" ", Enumerable.Range(0, 3).Select(k => $"{m.vertices[m.triangles[i + k]]}/{m.colors[m.triangles[i + k]].ToBytes()}"));
    }

    [Theory]
    // triangle centres at x = -21.7, -18.3, -11.7 ... 21.7: four 20 m squares, two either side of x = 0
    [InlineData(20f, 65000, 4)]
    [InlineData(20f, 6, 6)]       // two triangles (four corners) fit a piece of six; the two middle squares need two pieces each
    [InlineData(1000f, 65000, 2)]
    public void Every_triangle_comes_out_once_with_its_corners_and_the_pieces_keep_to_their_squares_and_cap(float cell, int cap, int pieces)
    {
        var strip = Strip(5);
        var parts = new SceneryCells().Split(strip, cell, cap, "City");

        Assert.Equal(pieces, parts.Count);
        Assert.Equal(Corners(strip).OrderBy(s => s), parts.SelectMany(Corners).OrderBy(s => s));
        foreach (var p in parts.Select(MeshAssert.Open))
        {
            Assert.True(p.VertexCount <= cap);
            Assert.All(p.vertices, v => Assert.True(p.bounds.min.X <= v.X && v.X <= p.bounds.max.X));
            // one square per piece: every triangle's centre lies in the same square
            var squares = Enumerable.Range(0, p.TriangleCount)
                .Select(i => MathF.Floor((p.vertices[p.triangles[i * 3]].X + p.vertices[p.triangles[i * 3 + 1]].X + p.vertices[p.triangles[i * 3 + 2]].X) / 3f / cell))
                .Distinct();
            Assert.Single(squares);
        }
    }

    [Fact]
    public void Merging_and_cutting_in_kept_buffers_gives_what_merging_then_cutting_gives()
    {
        // a mirrored part, a turned one, one without colours; run twice so the kept buffers hold a
        // larger earlier run when the smaller one is made
        var big = new[]
        {
            new MeshPart(Strip(12), Matrix4x4.CreateTranslation(3, 0, 40), new Color(1, 0.5f, 0.5f, 1)),
            new MeshPart(Strip(5), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-30, 2, 0), Color.White),
            new MeshPart(Mesh.Box(new Vector3(4, 9, 4)), Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 4.5f, -20), Color.Blue),
        };
        var cutter = new SceneryCells();
        foreach (var parts in new[] { big, big[1..], big })
        {
            var expected = new SceneryCells().Split(Mesh.Merge(parts), 20f, 40, "City");
            var got = cutter.MergeAndSplit(parts, 20f, 40, "City");
            MeshAssert.SameGeometry(expected, got);
        }
    }

    [Fact]
    public void Scenery_kept_in_a_native_block_is_merged_and_cut_as_its_arrays_are()
    {
        // colours a byte can hold exactly (the block keeps bytes); a mirrored, tinted part, and one with
        // neither normals nor colours
        static Mesh Bytes(Mesh m)
        {
            m.colors = m.colors.Select(c => { var (r, g, b, a) = c.ToBytes(); return Color.FromBytes(r, g, b, a); }).ToArray();
            return m;
        }
        var strip = Bytes(Strip(12));
        var bare = new Mesh { vertices = Strip(3).vertices, triangles = Strip(3).triangles };
        bare.MarkChanged();
        var arrays = new[]
        {
            new MeshPart(strip, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 40), new Color(1, 0.5f, 0.5f, 1)),
            new MeshPart(bare, Matrix4x4.CreateTranslation(-30, 2, 0), Color.White),
        };
        var native = arrays.Select(p => p with { mesh = Mesh.Scenery("City", p.mesh.vertices, p.mesh.normals, p.mesh.colors, p.mesh.triangles) }).ToArray();

        Assert.All(native, p => Assert.Empty(p.mesh.vertices));
        Assert.Equal(strip.bounds, native[0].mesh.bounds);
        Assert.Equal(strip.TriangleCount, native[0].mesh.TriangleCount);
        var cutter = new SceneryCells();
        MeshAssert.SameGeometry(cutter.MergeAndSplit(arrays, 20f, 40, "City"), cutter.MergeAndSplit(native, 20f, 40, "City"));
    }

    [Fact]
    public void A_square_cut_after_another_was_freed_holds_only_its_own_data()
    {
        // one square of 1,434 vertices, freed, then one of 1,502: the C heap may hand it the room
        // the first one had, and nothing of the first may show through
        var first = Assert.Single(new SceneryCells().MergeAndSplit([new MeshPart(Strip(716), Matrix4x4.CreateTranslation(100, 0, 0), Color.White)], 10000f, 65535, "City"));
        Assert.Equal(1434, first.VertexCount);
        Assert.Equal(Bounds.FromMinMax(new Vector3(75, 0, 0), new Vector3(75 + 7160, 0, 10)), first.bounds);
        first.ReleaseArrays();
        Assert.Null(first.cellData);

        var strip = Strip(750);
        var next = Assert.Single(new SceneryCells().MergeAndSplit([new MeshPart(strip, Matrix4x4.CreateTranslation(100, 0, 0), Color.White)], 10000f, 65535, "City"));
        Assert.Equal(1502, next.VertexCount);
        Assert.Equal(strip.TriangleCount, next.TriangleCount);
        Assert.Equal(Corners(Mesh.Merge([new MeshPart(strip, Matrix4x4.CreateTranslation(100, 0, 0), Color.White)])).OrderBy(s => s), Corners(next).OrderBy(s => s));
        Assert.Equal(Bounds.FromMinMax(new Vector3(75, 0, 0), new Vector3(75 + 7500, 0, 10)), next.bounds);
    }
}

public class SceneryLetGoTests
{
    // two pieces of a city as a level makes them: a strip of ground quads each, in native blocks
    private static List<Mesh> City(float shift = 0f)
    {
        Mesh Piece(string name, int quads, float x)
        {
            var v = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
            for (int q = 0; q <= quads; q++)
            {
                v.Add(new Vector3(x + q * 10, 0, shift)); v.Add(new Vector3(x + q * 10, 0, 10));
                c.Add(Color.FromBytes((byte)q, 0, 0)); c.Add(Color.FromBytes((byte)q, 255, 0));
            }
            for (int q = 0; q < quads; q++) { int a = q * 2; t.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]); }
            return Mesh.Scenery(name, v.ToArray(), v.Select(_ => Vector3.UnitY).ToArray(), c.ToArray(), t.ToArray());
        }
        return [Piece("City 0", 30, -150), Piece("City 1", 12, 40)];
    }

    [Fact]
    public void Pieces_let_their_data_go_once_cut_and_a_later_cut_makes_them_again_the_same()
    {
        int made = 0;
        var pieces = City();
        Mesh.LetGoOnceCut(pieces, () => { made++; return City(); });
        var parts = new[]
        {
            new MeshPart(pieces[0], Matrix4x4.Identity, Color.White),
            new MeshPart(pieces[1], Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 30), new Color(1, 0.5f, 0.5f, 1)),
        };
        var counts = pieces.Select(p => (p.VertexCount, p.TriangleCount, p.bounds)).ToList();
        var expected = new SceneryCells().MergeAndSplit(parts.Select(p => p with { mesh = p.mesh.WithArrays() }).ToList(), 20f, 40, "Scenery");
        Assert.True(expected.Count > 2);
        Assert.All(pieces, p => Assert.True(p.HoldsData));

        // the squares hold everything the GPU will get: the pieces keep only their counts and bounds
        var cutter = new SceneryCells();
        MeshAssert.SameGeometry(expected, cutter.MergeAndSplit(parts, 20f, 40, "Scenery"));
        Assert.All(pieces, p => Assert.False(p.HoldsData));
        Assert.Equal(counts, pieces.Select(p => (p.VertexCount, p.TriangleCount, p.bounds)));
        Assert.Equal(0, made);

        // the level drawn again after its squares went: cut again from the pieces made again, once
        MeshAssert.SameGeometry(expected, cutter.MergeAndSplit(parts, 20f, 40, "Scenery"));
        Assert.Equal(1, made);
        Assert.All(pieces, p => Assert.False(p.HoldsData));
    }

    [Theory]
    [InlineData("does not match")]
    [InlineData("could not be made again")]
    public void Pieces_made_again_otherwise_are_logged_and_left_out_rather_than_drawn_wrong(string why)
    {
        var pieces = City();
        Mesh.LetGoOnceCut(pieces, () => why == "does not match" ? City(shift: 1f) : throw new IOException("gone"));
        var parts = pieces.Select(p => new MeshPart(p, Matrix4x4.Identity, Color.White)).ToArray();
        var cutter = new SceneryCells();
        Assert.NotEmpty(cutter.MergeAndSplit(parts, 20f, 40, "Scenery"));

        var errors = new List<string>();
        void Listen(LogLine l) { if (l.Level == LogLevel.Error) errors.Add(l.Text); }
        Log.AddListener(Listen);
        try
        {
            Assert.Empty(cutter.MergeAndSplit(parts, 20f, 40, "Scenery"));
            Assert.Empty(cutter.MergeAndSplit(parts, 20f, 40, "Scenery"));
        }
        finally { Log.RemoveListener(Listen); }
        Assert.Equal(0, pieces[0].VertexCount);
        Assert.Contains(errors, e => e.Contains("City 0") && e.Contains(why));
    }
}
