/*
 * Checks CityObjectVisibility, which switches renderers and their colliders by what the main
 * camera sees, and the vector helpers. The visibility test puts unit boxes and a camera under one
 * root, then calls ReLoad before and after turning the camera. Visibility is worked out only in
 * ReLoad, so a caller has to call it again after the view changes.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Core;

public sealed class SceneUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _root;

    public SceneUtilityTests()
    {
        _root = new Template("city", () => new SceneObject("city")).Instantiate();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the renderer, since ReLoad switches that; the collider is optional so that an object
    /// without one is covered too.
    /// </summary>
    private MeshRenderer Box(string name, Vector3 at, bool collider)
    {
        var so = new SceneObject(name, null, _root);
        so.transform.Position = at;
        var r = so.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(1f);
        if (collider) so.AddComponent<BoxCollider>();
        return r;
    }

    [Fact]
    public void ReLoad_shows_what_the_main_camera_sees_and_switches_colliders_with_their_renderers()
    {
        var camObj = new SceneObject("cam", null, _root);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var ahead = Box("ahead", new Vector3(0, 0, 10), collider: true);
        var behind = Box("behind", new Vector3(0, 0, -10), collider: true);
        var bare = Box("bare behind", new Vector3(3, 0, -10), collider: false);
        // half a metre over the top edge of the view ten metres out: the box still crosses it
        float edge = MathF.Tan(30f * MathF.PI / 180f) * 10f;
        // The edge is at tan(30°) * 10 = 5.77, the centre at 6.07 and the lower face at 5.57. A
        // check of the centre alone would hide this box.
        var straddling = Box("straddling", new Vector3(0, edge + 0.3f, 10), collider: true);
        var vis = _root.AddComponent<CityObjectVisibility>();
        _host.Step();

        vis.ReLoad();
        Assert.True(ahead.enabled);
        Assert.True(ahead.sceneObject.GetComponent<Collider>()!.enabled);
        Assert.False(behind.enabled);
        Assert.False(behind.sceneObject.GetComponent<Collider>()!.enabled);
        Assert.False(bare.enabled);
        Assert.True(straddling.enabled);

        // nothing follows the camera until the next ReLoad
        camObj.transform.Rotation = Rotations.Euler(0, 180, 0);
        _host.Step();
        Assert.True(ahead.enabled);
        vis.ReLoad();
        Assert.False(ahead.enabled);
        // A renderer switched off by an earlier ReLoad is still considered by the next one and can
        // come back.
        Assert.True(behind.enabled);
        Assert.True(behind.sceneObject.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void The_vector_helpers_replace_one_component()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(7, 2, 3), v.WithX(7));
        Assert.Equal(new Vector3(1, 7, 3), v.WithY(7));
        Assert.Equal(new Vector3(1, 2, 7), v.WithZ(7));
        Assert.Equal(new Vector3(1, 2, 3), v);
    }
}
