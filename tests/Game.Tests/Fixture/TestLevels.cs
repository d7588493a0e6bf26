using System.Numerics;
using Engine;
using Game.Levels;

namespace Game.Tests.Fixture;

/// <summary>
/// Small levels made in code: a ground slab, a wall, a player rig at the origin looking along +Z and
/// targets standing in front of it. Each target is a root with <see cref="Enemy"/> and two body parts
/// (a torso and a head) with colliders and kinematic bodies. The game's components go on through the
/// same wiring the shipped levels use (<see cref="LevelWiring"/>).
/// </summary>
public static class TestLevels
{
    public static readonly Material White = new(new Color(1, 1, 1), "white");
    public static readonly Material Skin = new(new Color(0.8f, 0.3f, 0.2f), "skin");

    /// <summary>A level whose targets stand at the given spots (x, z; on the ground).</summary>
    public static Func<SceneObject> With(params Vector2[] targets) => () => Build(targets);

    public static SceneObject Build(IReadOnlyList<Vector2> targets)
    {
        var root = new SceneObject("Level test");

        var ground = new SceneObject("Ground", parent: root);
        ground.transform.LocalPosition = new Vector3(0, -0.5f, 30);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);

        // a wall far behind the targets, for shots that miss them
        var wall = new SceneObject("Wall", parent: root);
        wall.transform.LocalPosition = new Vector3(0, 5, 80);
        wall.AddComponent<BoxCollider>().size = new Vector3(200, 20, 1);

        var rig = new SceneObject("Player", parent: root);
        rig.transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var pivot = new SceneObject("Pivot", parent: rig);
        var camObj = new SceneObject("Camera", parent: pivot);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 70f;
        var body = new SceneObject("Arms", parent: pivot);
        var muzzle = new SceneObject("Muzzle", parent: pivot);
        muzzle.transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.8f);
        var guns = new SceneObject[6];
        for (int i = 0; i < guns.Length; i++) guns[i] = new SceneObject("Gun " + i, parent: body);

        var mission = new SceneObject("Mission", parent: root);
        for (int i = 0; i < targets.Count; i++) Target(mission, "Target " + i, new Vector3(targets[i].X, 0, targets[i].Y));
        LevelWiring.Wire(new LevelParts
        {
            Root = root, Rig = rig, Pivot = pivot, Body = body, Muzzle = muzzle, Camera = cam, Guns = guns,
            RigData = new RigData { LimitMinX = -30, LimitMaxX = 40, LimitMinY = -60, LimitMaxY = 60 },
            Mission = mission, DeadMaterial = White,
        }, BulletTemplate);
        return root;
    }

    public static Enemy Target(SceneObject parent, string name, Vector3 feet)
    {
        var root = new SceneObject(name, parent: parent);
        root.transform.LocalPosition = feet;
        var enemy = root.AddComponent<Enemy>();
        var torso = new SceneObject("Torso", parent: root);
        torso.transform.LocalPosition = new Vector3(0, 1.2f, 0);
        torso.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.8f, 0.3f);
        torso.AddComponent<Rigidbody>();
        var r = torso.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(new Vector3(0.5f, 0.8f, 0.3f));
        r.sharedMaterial = Skin;
        var head = new SceneObject("Head", parent: root);
        head.transform.LocalPosition = new Vector3(0, 1.8f, 0);
        head.AddComponent<SphereCollider>().radius = 0.15f;
        head.AddComponent<Rigidbody>();
        var between = new SceneObject("Between", parent: root);
        between.transform.LocalPosition = new Vector3(0, 1.2f, 0);
        LevelWiring.WireTarget(enemy, root.AddComponent<Animator>(), White, torso.transform, between.transform, head);
        return enemy;
    }

    public static readonly Template BulletTemplate = new("Test bullet", () =>
    {
        var b = new SceneObject("Bullet");
        var bullet = b.AddComponent<Bullet>();
        var visual = new SceneObject("Slug", parent: b);
        bullet.visualTransform = visual.transform;
        return b;
    });
}
