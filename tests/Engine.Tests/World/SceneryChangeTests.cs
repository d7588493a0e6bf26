using System.Numerics;

namespace Engine.Tests.World;

public class SceneryChangeTests : WorldFixture
{
    [Theory]
    [InlineData(true, true)]   // its geometry is in the merged scenery: that must be made again
    [InlineData(false, false)] // drawn on its own, or left out of the merge as it was going: nothing to redo
    public void Scenery_that_goes_asks_for_a_new_merge_only_when_it_was_merged(bool merged, bool asksForMerge)
    {
        var world = host.Runtime.GetSystem<RenderWorld>();
        var so = Make("Block", Vector3.Zero);
        var r = so.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(1f);
        r.isStatic = true;
        host.Step();
        r.batched = merged;
        int version = world.StaticVersion;

        EngineObject.Destroy(so);
        Assert.True(r.IsLeaving);
        Assert.Equal(version, world.StaticVersion);
        host.Step();
        Assert.Equal(asksForMerge, world.StaticVersion != version);
        Assert.DoesNotContain(r, world.Renderers);
    }
}

public class PreparedSceneryTests : WorldFixture
{
    /// <summary>A ground strip of <paramref name="quads"/> 1 m quads along x from <paramref name="x"/>.</summary>
    private static Mesh Strip(int quads, float x)
    {
        var v = new Vector3[(quads + 1) * 2];
        for (int q = 0; q <= quads; q++) { v[q * 2] = new Vector3(x + q, 0, 0); v[q * 2 + 1] = new Vector3(x + q, 0, 1); }
        var t = new int[quads * 6];
        for (int q = 0; q < quads; q++) { int a = q * 2; t[q * 6] = a; t[q * 6 + 1] = a + 1; t[q * 6 + 2] = a + 2; t[q * 6 + 3] = a + 2; t[q * 6 + 4] = a + 1; t[q * 6 + 5] = a + 3; }
        var m = new Mesh { vertices = v, normals = v.Select(_ => Vector3.UnitY).ToArray(), triangles = t };
        m.MarkChanged();
        return m;
    }

    [Theory]
    // two strips of 40,002 vertices cannot share a run: run 0 is the first strip, run 1 the second and the small one
    [InlineData("as prepared", true, true)]
    [InlineData("first moved", false, true)]
    [InlineData("first tinted", false, true)]
    [InlineData("first changed", false, true)]
    [InlineData("small one moved", true, false)]
    // drawn once, their arrays let go, then freed from the GPU (a level left and come back to)
    [InlineData("first squares freed", false, true)]
    public void The_backend_takes_prepared_squares_only_for_a_run_exactly_as_prepared(string change, bool run0, bool run1)
    {
        var meshes = new[] { Strip(20000, -10000), Strip(20000, 10000), Strip(3, 0) };
        bool merging = StaticScenery.Merging;
        StaticScenery.Merging = true;
        var fresh = new List<Mesh>();
        try
        {
            while (StaticScenery.TryTakeFresh(out _, out _)) { }
            StaticScenery.Prepare(meshes, Matrix4x4.Identity, Color.White);
            // every square prepared is offered once for uploading ahead, marked with its preparation
            while (StaticScenery.TryTakeFresh(out var cell, out int preparation))
            {
                Assert.Equal(StaticScenery.Preparations, preparation);
                fresh.Add(cell);
            }
        }
        finally { StaticScenery.Merging = merging; }

        var renderers = meshes.Select((m, i) =>
        {
            var r = Make("Block " + i, Vector3.Zero).AddComponent<MeshRenderer>();
            r.mesh = m;
            r.sharedMaterial = new Material(Color.White, "City");
            r.isStatic = true;
            return r;
        }).ToArray();
        switch (change)
        {
            case "first moved": renderers[0].transform.Position = new Vector3(0, 0.5f, 0); break;
            case "first tinted": renderers[0].sharedMaterial = new Material(Color.Red, "City"); break;
            case "first changed": meshes[0].MarkChanged(); break;
            case "small one moved": renderers[2].transform.Position = new Vector3(1, 0, 0); break;
            case "first squares freed":
                StaticScenery.Prepared([new MeshPart(meshes[0], Matrix4x4.Identity, Color.White)])![0].ReleaseArrays();
                break;
        }

        var taken = new List<bool>();
        var squares = new List<Mesh>();
        StaticScenery.CollectRuns(host.Runtime.GetSystem<RenderWorld>().Renderers, new List<MeshPart>(), run =>
        {
            var prepared = StaticScenery.Prepared(run);
            taken.Add(prepared is not null);
            if (prepared is null) return;
            squares.AddRange(prepared);
            // what merging the run in the frame would make
            var fresh = new SceneryCells().MergeAndSplit(run, StaticScenery.CellSize, Mesh.MaxVertices, "Scenery");
            MeshAssert.SameGeometry(fresh, prepared);
        });
        Assert.Equal(new[] { run0, run1 }, taken);
        if (change == "as prepared") Assert.Equal(fresh, squares);
        Assert.All(renderers, r => Assert.True(r.batched));
    }
    [Fact]
    public void Scenery_set_aside_is_handed_over_as_the_runs_it_was_prepared_in_and_not_marked_merged()
    {
        var meshes = new[] { Strip(20000, -10000), Strip(3, 0) };
        bool merging = StaticScenery.Merging;
        StaticScenery.Merging = true;
        try { StaticScenery.Prepare(meshes, Matrix4x4.Identity, Color.White); }
        finally { StaticScenery.Merging = merging; }
        while (StaticScenery.TryTakeFresh(out _, out _)) { }
        var level = Make("Level", Vector3.Zero);
        var renderers = meshes.Select((m, i) =>
        {
            var r = Make("Block " + i, Vector3.Zero, level).AddComponent<MeshRenderer>();
            r.mesh = m;
            r.sharedMaterial = new Material(Color.White, "City");
            r.isStatic = true;
            return r;
        }).ToList();
        var world = host.Runtime.GetSystem<RenderWorld>();
        var squares = new List<Mesh>();
        StaticScenery.CollectRuns(world.Renderers, new List<MeshPart>(), run => squares.AddRange(StaticScenery.Prepared(run)!));

        // the level hidden while another is shown over it: gone from the world's list, not destroyed
        level.SetActive(false);
        Assert.DoesNotContain(renderers[0], world.Renderers);
        var kept = new List<Mesh>();
        StaticScenery.CollectHiddenRuns(renderers, new List<MeshPart>(), run => kept.AddRange(StaticScenery.Prepared(run) ?? []));
        Assert.Equal(squares, kept);
        Assert.All(renderers, r => Assert.False(r.batched));
        // shown again, it is merged as before, and no longer handed over as set aside
        level.SetActive(true);
        kept.Clear();
        StaticScenery.CollectHiddenRuns(renderers, new List<MeshPart>(), run => kept.AddRange(StaticScenery.Prepared(run) ?? []));
        Assert.Empty(kept);
    }
}
