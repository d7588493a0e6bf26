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
