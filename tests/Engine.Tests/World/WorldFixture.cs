/*
 * Base for tests that need a running world: the constructor starts a headless host, registers and
 * loads an empty scene, then instantiates the root that Make and Box build under. xUnit constructs
 * the class anew for each test case and disposes it afterwards, so no host is shared between
 * cases.
 */
using System.Numerics;

namespace Engine.Tests.World;

/// <summary>A fresh headless game with one loaded scene to build world objects in.</summary>
public abstract class WorldFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly SceneObject root;

    protected WorldFixture()
    {
        // The scene is added to the build before it is loaded by name, and the root is made once
        // it is loaded.
        host = new HeadlessHost();
        host.Runtime.Scenes.AddToBuild("World", _ => { });
        host.Runtime.Scenes.Load("World");
        root = new Template("root", () => new SceneObject("root")).Instantiate();
    }

    /// <summary>A live object under the scene root.</summary>
    protected SceneObject Make(string name, Vector3 position, SceneObject? parent = null)
    {
        var so = new SceneObject(name, null, parent ?? root);
        so.transform.Position = position;
        return so;
    }

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        var c = Make(name, position, parent).AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    protected PhysicsWorld Physics3D => host.Runtime.GetSystem<PhysicsWorld>();

    public void Dispose() => host.Dispose();
}
